using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshDetailTests
{
    // Triangles of each level: 32x16, 16x8 and 8x6 for spheres and capsules (a capsule has one band more, its straight
    // middle), 32, 16 and 8 sides for cylinders; cube and plane keep their one mesh.
    [Theory]
    [InlineData(PrimitiveType.Sphere, 1000f, 960)]
    [InlineData(PrimitiveType.Sphere, 160f, 960)]
    [InlineData(PrimitiveType.Sphere, 159f, 224)]
    [InlineData(PrimitiveType.Sphere, 40f, 224)]
    [InlineData(PrimitiveType.Sphere, 39f, 80)]
    [InlineData(PrimitiveType.Sphere, 1f, 80)]
    [InlineData(PrimitiveType.Capsule, 200f, 1024)]
    [InlineData(PrimitiveType.Capsule, 100f, 256)]
    [InlineData(PrimitiveType.Capsule, 10f, 96)]
    [InlineData(PrimitiveType.Cylinder, 200f, 128)]
    [InlineData(PrimitiveType.Cylinder, 100f, 64)]
    [InlineData(PrimitiveType.Cylinder, 10f, 32)]
    [InlineData(PrimitiveType.Cube, 1f, 12)]
    [InlineData(PrimitiveType.Plane, 1f, 200)]
    public void Primitive_PicksTheMeshOfItsScreenSize(PrimitiveType type, float pixels, int triangles)
    {
        Mesh picked = MeshDetail.Pick(Mesh.GetPrimitive(type), pixels);

        Assert.Equal(triangles, picked.Triangles.Count / 3);
        Assert.Equal(type, picked.Primitive);
        Assert.Same(picked, MeshDetail.Pick(Mesh.GetPrimitive(type), pixels));
        // Every level fills the same box, so bounds and physics shapes do not change with the level.
        Assert.True(Vector3.Distance(Mesh.GetPrimitive(type).Bounds.Size, picked.Bounds.Size) < 1e-4f, $"size {picked.Bounds.Size}");
    }

    [Fact]
    public void OtherMeshes_AreDrawnAsTheyAre()
    {
        var mesh = new Mesh("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

        Assert.Same(mesh, MeshDetail.Pick(mesh, 1f));
    }

    // A box of bounding radius 1 at distance d under a 90° view 1,000 pixels high spans 1,000 / d pixels.
    [Theory]
    [InlineData(10f, 100f)]
    [InlineData(100f, 10f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    public void ScreenSize_IsTheBoundingSpheresShareOfTheViewHeight(float distance, float pixels)
    {
        var bounds = new Bounds(new Vector3(0, 0, distance), Vector3.One * (2f / MathF.Sqrt(3f)));

        float seen = MeshDetail.ScreenPixels(bounds, Vector3.Zero, 90f, 1000);

        Assert.True(float.IsPositiveInfinity(pixels) ? float.IsPositiveInfinity(seen) : MathF.Abs(seen - pixels) < 0.01f, $"{seen} pixels");
    }
}
