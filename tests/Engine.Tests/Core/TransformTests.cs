using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    private static GameObject Make(Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject();
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        return go;
    }

    // Reparenting with the world pose kept must leave every local axis where it was in the world, also when the
    // child is turned against a parent scaled unevenly (a ratio of world scales swaps the axes there).
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Reparents => new()
    {
        // child euler, child scale, new parent euler, new parent scale
        { new(0, 0, 90), Vector3.One, Vector3.Zero, new(1, 2, 1) },
        { new(0, 90, 0), new(1, 2, 3), Vector3.Zero, new(4, 1, 0.5f) },
        { new(10, 20, 30), new(2, 2, 2), new(0, 45, 0), new(3, 3, 3) },
        { new(0, 0, 0), new(1, 1, 1), new(90, 0, 0), new(1, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Reparents))]
    public void SetParent_WorldPositionStays_KeepsEveryAxisInPlace(Vector3 euler, Vector3 scale, Vector3 parentEuler, Vector3 parentScale)
    {
        GameObject child = Make(new(1, 2, 3), euler, scale);
        GameObject parent = Make(new(-2, 0, 5), parentEuler, parentScale);
        Vector3[] probes = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        Vector3[] before = probes.Select(child.Transform.TransformPoint).ToArray();

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        for (int i = 0; i < probes.Length; i++)
            Assert.True(Vector3.Distance(before[i], child.Transform.TransformPoint(probes[i])) < 1e-4f,
                $"{probes[i]}: {before[i]} became {child.Transform.TransformPoint(probes[i])}");

        child.Transform.SetParent(null, worldPositionStays: true);
        for (int i = 0; i < probes.Length; i++)
            Assert.True(Vector3.Distance(before[i], child.Transform.TransformPoint(probes[i])) < 1e-4f, $"back at root: {probes[i]}");
    }
}
