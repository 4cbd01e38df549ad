/*
 * Generates the vertex and index data of the built-in primitives, which Mesh.Build asks for by
 * shape and turns into meshes. Each static factory starts an empty builder, appends vertices
 * through Add, joins the returned indices through Quad or Triangle, and hands the builder back for
 * ToMesh. Vertices must be added before the triangles that use them, because Triangle reads their
 * positions and normals to decide the winding. The factories therefore list corners in whatever
 * order is handy.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds primitive meshes. Triangles are turned so that they are clockwise seen from outside.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Parallel lists: entry i of all three describes vertex i, and the Mesh constructor rejects
    /// unequal lengths.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        vertices.Add(position);
        normals.Add(normal);
        uv.Add(texCoord);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle, reordered when needed so that its front faces along its vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        // The cross product's length is twice the area, so triangles with no real area are dropped
        // here. Sphere relies on this at its poles, where a whole row falls on one point.
        if (face.LengthSquared() < 1e-14f) return;
        // With a = (0,0,0), b = (1,0,0), c = (0,0,1) and normals +Y, the cross product is -Y, so b
        // and c swap.
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>
    /// Corners must follow the perimeter, in either direction; the split runs along the diagonal a
    /// to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// The lists are copied to new arrays, since Mesh keeps the arrays it receives.
    /// </summary>
    public Mesh ToMesh(string name) => new(name, vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());

    public static MeshBuilder Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Each face gets four vertices of its own, as corners shared between faces could not carry
        // a flat normal for each.
        foreach (Vector3 n in axes)
        {
            // u runs along the face's right and v along its up, seen from outside.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y > 0 ? 1 : -1) : Vector3.UnitY;
            Vector3 right = Vector3.Cross(up, n);
            Vector3 c = n * 0.5f;
            int i0 = b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b;
    }

    /// <summary>A sphere of <paramref name="radius"/>, or a capsule when <paramref name="halfMiddle"/> &gt; 0 (the
    /// hemispheres' centres at ±halfMiddle on Y).</summary>
    public static MeshBuilder Sphere(float radius, float halfMiddle, int segments, int rings)
    {
        var b = new MeshBuilder();
        float totalHalf = radius + halfMiddle;
        // Rings run from the top pole down; a capsule repeats the equator ring once for each hemisphere.
        var rows = new List<(float Y, float R, float NormalY)>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            float ny = MathF.Cos(theta), nr = MathF.Sin(theta);
            // With radius 0.5, halfMiddle 0.5 and 4 rings, the rows lie at Y 1, 0.85, 0.5, -0.5,
            // -0.85 and -1. The repeated equator row exists only for even ring counts; with odd
            // ones the two middle rows are joined directly.
            float offset = r * 2 < rings ? halfMiddle : r * 2 > rings ? -halfMiddle : halfMiddle;
            rows.Add((ny * radius + offset, nr * radius, ny));
            if (halfMiddle > 0 && r * 2 == rings) rows.Add((-halfMiddle, nr * radius, ny));
        }
        int[] start = new int[rows.Count];
        for (int row = 0; row < rows.Count; row++)
        {
            start[row] = b.vertices.Count;
            var (y, rr, ny) = rows[row];
            // Rounding could push 1 - ny * ny just below zero, and the square root would then be
            // NaN.
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            // The last column repeats the first position with u = 1 instead of 0, so the texture
            // closes at the seam without running backwards.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = new Vector3(dir.X * nr, ny, dir.Z * nr);
                b.Add(new Vector3(dir.X * rr, y, dir.Z * rr), n, new Vector2((float)s / segments, (y + totalHalf) / (2 * totalHalf)));
            }
        }
        for (int row = 0; row + 1 < rows.Count; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start[row] + s, c = start[row + 1] + s;
                // At the top pole a and a + 1 coincide, at the bottom pole c and c + 1, so one
                // triangle of the quad is dropped there.
                b.Quad(a, a + 1, c + 1, c);
            }
        }
        return b;
    }

    public static MeshBuilder Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int side = b.vertices.Count;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            float u = (float)s / segments;
            b.Add(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1));
            b.Add(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate top and bottom: a and a + 1 are one column, a + 2 and a + 3 the
            // next.
            int a = side + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        foreach (float sign in stackalloc float[] { 1, -1 })
        {
            var n = new Vector3(0, sign, 0);
            // The caps do not reuse the side's rim vertices, whose normals point outwards instead
            // of along Y.
            int centre = b.Add(n * h, n, new Vector2(0.5f, 0.5f));
            int ring = b.vertices.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                float x = MathF.Sin(phi), z = MathF.Cos(phi);
                b.Add(new Vector3(x * radius, sign * h, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            // Both caps use the same ring order; Triangle flips the bottom one because its normals
            // point down.
            for (int s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + s + 1);
        }
        return b;
    }

    /// <summary>A square in XZ facing +Y, <paramref name="size"/> wide, with <paramref name="cells"/> cells per side.</summary>
    public static MeshBuilder Plane(float size, int cells)
    {
        // Cells must be at least 1, as it divides the coordinates below.
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // With 10 cells a row holds 11 vertices, so cell x = 2, z = 1 starts at 13 and its
                // opposite corner is 25.
                int a = z * row + x;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
        return b;
    }
}
