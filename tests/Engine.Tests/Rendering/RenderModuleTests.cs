/*
 * Checks the debug-draw toggle of RenderModule and the world bounds that MeshRenderer reports. The
 * toggle test drives the shared host: it changes the scripted key state, then runs a frame with
 * host.Step before reading the flag. The bounds tests run no frame at all, so each read of Bounds
 * has to reflect earlier transform and mesh changes by itself. xUnit builds a new instance per
 * test, so no key state or scene carries over.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderModuleTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DebugDrawKey_FlipsDebugDraw_OnEachPress()
    {
        RenderModule render = host.AddModule(new RenderModule());
        var input = (ScriptedInput)host.Input.Source!;
        Assert.False(render.DebugDraw);

        input.Press(Key.F3);
        host.Step(0.02f);
        Assert.True(render.DebugDraw);
        host.Step(0.02f); // still held: no second flip
        Assert.True(render.DebugDraw);
        input.Release(Key.F3);
        host.Step(0.02f);
        input.Press(Key.F3);
        host.Step(0.02f);
        Assert.False(render.DebugDraw);
    }

    [Fact]
    public void Bounds_FollowScaleRotationAndMeshSwaps()
    {
        var go = new GameObject("box");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        // The unit box is scaled to 2 x 1 x 1 first, then the quarter turn about Y moves its long
        // side from X to Z, giving 1 x 1 x 2.
        go.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        AssertClose(new Vector3(1, 1, 2), r.Bounds.Size);
        AssertClose(new Vector3(1, 2, 3), r.Bounds.Center);

        // The capsule is 1 x 2 x 1, so scale and turn give 1 x 2 x 2. The transform stays
        // untouched here, so bounds refreshed only on transform changes would fail.
        r.Primitive = PrimitiveType.Capsule;
        AssertClose(new Vector3(1, 2, 2), r.Bounds.Size);
    }

    [Fact]
    public void Bounds_ReadBefore_FollowLaterMovesOfTheParent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        MeshRenderer r = child.AddComponent<MeshRenderer>();
        // This early read gives any cached bounds the chance to go stale: afterwards only the
        // parent changes, never the child's own local values.
        AssertClose(Vector3.Zero, r.Bounds.Center);

        parent.Transform.Position = new Vector3(4, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertClose(new Vector3(4, 0, 0), r.Bounds.Center);
        AssertClose(new Vector3(2, 2, 2), r.Bounds.Size);
    }

    [Fact]
    public void Bounds_OfACopy_AreItsOwn_EvenWhenItsTransformCountedAsManyChanges()
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0, 10, 0);
        var go = new GameObject("box");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        // Four changes, as many as the copy's transform makes on its way under the holder.
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = new Vector3(2, 0, 0);
        AssertClose(new Vector3(2, 0, 0), r.Bounds.Center);

        // The copy keeps its local position (2, 0, 0) under the holder at (0, 10, 0), hence (2,
        // 10, 0). Bounds carried over from the source would still say (2, 0, 0).
        MeshRenderer copy = GameObject.Instantiate(r, holder.Transform);
        AssertClose(new Vector3(2, 10, 0), copy.Bounds.Center);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
