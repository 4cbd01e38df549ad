using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data in local space (our axes: +X right, +Y up, +Z forward). Built-in primitives are shared
/// read-only instances from <see cref="GetPrimitive(PrimitiveType)"/>. The renderer uploads a mesh on first draw and
/// keeps that copy
/// for the window's life, so make meshes once rather than per frame. Main thread, except where a member says otherwise.
/// </summary>
public sealed class Mesh
{
    private static readonly Mesh?[] primitives = new Mesh?[5 * MeshDetail.Levels];
    private static readonly object primitiveGate = new();

    /// <summary>A mesh of the given arrays (kept, not copied: do not change them afterwards).</summary>
    /// <exception cref="ArgumentException">Normals or UVs do not match the vertices one to one, or the indices are not
    /// in threes.</exception>
    /// <exception cref="ArgumentOutOfRangeException">An index is outside the vertices.</exception>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException("Normals and UVs must match the vertices one to one");
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), "Index outside the vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
        Bounds = ComputeBounds(vertices);
    }

    /// <summary>A name for debugging.</summary>
    public string Name { get; }
    /// <summary>Vertex positions in local space.</summary>
    public IReadOnlyList<Vector3> Vertices { get; }
    /// <summary>Unit normal of each vertex, local space.</summary>
    public IReadOnlyList<Vector3> Normals { get; }
    /// <summary>Texture coordinate of each vertex.</summary>
    public IReadOnlyList<Vector2> Uv { get; }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front (outside).</summary>
    public IReadOnlyList<int> Triangles { get; }

    /// <summary>Local-space bounding box.</summary>
    public Bounds Bounds { get; }

    /// <summary>The primitive this mesh is, or null for other meshes.</summary>
    public PrimitiveType? Primitive { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Vertices.Count;

    /// <summary>Which of its primitive's detail levels this mesh is (0: the full one); 0 for other meshes.</summary>
    internal int DetailLevel { get; private set; }

    /// <summary>The shared mesh of a built-in primitive. Thread-safe.</summary>
    public static Mesh GetPrimitive(PrimitiveType type) => GetPrimitive(type, 0);

    /// <summary>The shared mesh of a built-in primitive at a detail level (0: full; see <see cref="MeshDetail"/>);
    /// primitives without coarser levels (cube, plane) give their one mesh. Thread-safe.</summary>
    internal static Mesh GetPrimitive(PrimitiveType type, int detail)
    {
        if (!MeshDetail.HasLevels(type)) detail = 0;
        lock (primitiveGate)
        {
            return primitives[(int)type * MeshDetail.Levels + detail] ??= Build(type, detail);
        }
    }

    private static Mesh Build(PrimitiveType type, int detail)
    {
        var (segments, rings) = MeshDetail.Resolution(type, detail);
        MeshBuilder b = type switch
        {
            PrimitiveType.Cube => MeshBuilder.Cube(),
            PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, 0f, segments, rings),
            PrimitiveType.Capsule => MeshBuilder.Sphere(0.5f, 0.5f, segments, rings),
            PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, segments),
            PrimitiveType.Plane => MeshBuilder.Plane(10f, 10),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        Mesh mesh = b.ToMesh(type.ToString());
        mesh.Primitive = type;
        mesh.DetailLevel = detail;
        return mesh;
    }

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }
}
