/*
 * Checks the built-in primitive meshes for size, centring and triangle direction, and the Mesh
 * constructor for rejecting bad indices. The direction test walks each detail level of a primitive
 * and hands every mesh to AssertFacesOutward, which compares each triangle with a direction
 * computed from the shape and with its stored normal.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    public void Primitive_HasItsSize_CentredOnTheOrigin(PrimitiveType type, float x, float y, float z)
    {
        Mesh mesh = Mesh.GetPrimitive(type);
        // Asking twice returns the same object, so a primitive's mesh is shared by its users.
        Assert.Same(mesh, Mesh.GetPrimitive(type));
        Assert.Equal(type, mesh.Primitive);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.Bounds.Size) < 1e-4f, $"size {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    public void Primitive_TrianglesFaceOutward_ClockwiseSeenFromOutside_AtEveryDetailLevel(PrimitiveType type)
    {
        for (int detail = 0; detail < MeshDetail.Levels; detail++) AssertFacesOutward(type, Mesh.GetPrimitive(type, detail));
    }

    private static void AssertFacesOutward(PrimitiveType type, Mesh mesh)
    {
        Assert.NotEmpty(mesh.Triangles);
        for (int i = 0; i < mesh.Triangles.Count; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // The cross product points to the side from which the corners run clockwise. With x
            // right, y up and z away from the viewer, (0,0,0), (0,1,0), (1,0,0) gives (0,0,-1),
            // towards the viewer.
            Vector3 face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Vector3 centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3;
            // Closed shapes: away from a core segment on Y (a point for cube and sphere); the plane: up.
            float core = type switch { PrimitiveType.Capsule => 0.5f, PrimitiveType.Cylinder => 0.9f, _ => 0f };
            // Clamping finds the nearest point of the core segment. On a capsule a centroid at y =
            // 0.8 is measured from y = 0.5, while one at 0.2 gives a purely horizontal direction.
            // The cylinder's 0.9 leaves its caps at y = 1 an upward part of 0.1, enough to test
            // them.
            Vector3 outward = type == PrimitiveType.Plane ? Vector3.UnitY
                : centroid - new Vector3(0, Math.Clamp(centroid.Y, -core, core), 0);
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {i / 3} faces inward");
            // Only the first corner's normal is compared, and a positive dot product suffices,
            // since smooth normals need not match the flat face.
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0, $"triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Constructor_RejectsIndicesOutsideTheVertices()
    {
        Vector3[] v = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // Three vertices allow indices 0 to 2, so 3 is just out of range. Two indices do not make
        // a triangle; Assert.Throws wants the exact type, so that case must not throw the derived
        // range exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh("bad", v, n, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", v, n, uv, [0, 1]));
    }
}
