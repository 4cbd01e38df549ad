using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>GPU copies of meshes and textures and the lit shader's plain and instanced variants. Needs an open window;
/// released on <see cref="Dispose"/>. Main thread.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, RlMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> released = new();
    private readonly LitVariant plain, instanced;
    // The cut-down stages per surface kind (index: LitSurface), plain and instanced, compiled on first use.
    private readonly LitVariant?[] plainStages = new LitVariant?[3], instancedStages = new LitVariant?[3];
    private readonly RlTexture white;
    private LitVariant currentPlain, currentInstanced;
    private Vector3 lightDirection = -Vector3.UnitY, lightColor, ambientColor;

    public GpuResources()
    {
        plain = new LitVariant(LitShader.Vertex, null);
        instanced = new LitVariant(LitShader.InstancedVertex, "instanceTransform");
        white = plain.DefaultTexture;
        currentPlain = plainStages[0] = plain;
        currentInstanced = instancedStages[0] = instanced;
        if (!plain.IsCompiled) Log.Error("The lit shader failed to compile; meshes draw unlit");
    }

    /// <summary>Mesh draw calls issued since the counter was last reset (an instanced call counts once).</summary>
    public int DrawCalls { get; set; }

    /// <summary>Mesh triangles drawn since the counter was last reset.</summary>
    public int Triangles { get; set; }

    /// <summary>True when objects sharing a mesh and a material can be drawn in one instanced call.</summary>
    public bool CanInstance => plain.IsCompiled && instanced.IsInstanced;

    /// <summary>Seconds of game time of the frame being drawn (scrolls textures with a "_Velocity").</summary>
    public float Time { get; set; }

    /// <summary>Whether surfaces without a texture or a radial fill draw with a lit stage that skips them (the same
    /// picture for less work a pixel). Off: every surface draws with the full stage.</summary>
    public bool SurfaceStages { get; set; } = true;

    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient)
    {
        (lightDirection, lightColor, ambientColor) = (raylibDirection, color, ambient);
        for (int i = 0; i < plainStages.Length; i++)
        {
            plainStages[i]?.SetLight(raylibDirection, color, ambient);
            if (CanInstance) instancedStages[i]?.SetLight(raylibDirection, color, ambient);
        }
    }

    /// <summary>Draws a mesh inside the 3D pass; <paramref name="raylibMatrix"/> from <see cref="Mirror.ToRaylib"/>.</summary>
    public void DrawMesh(Mesh mesh, Engine.Rendering.Material? mat, in Matrix4x4 raylibMatrix)
    {
        if (!TryGetMesh(mesh, out RlMesh gpu)) return;
        SetSurface(mat, instancing: false);
        DrawPlain(gpu, raylibMatrix);
    }

    /// <summary>Makes <paramref name="mat"/> (null: white) the surface of the next plain or instanced draws. Uniforms
    /// go to the GPU only when they differ from the last ones, so a run of objects on one material changes nothing.</summary>
    public void SetSurface(Engine.Rendering.Material? mat, bool instancing, bool colorOnly = false)
    {
        Texture2D? tex = colorOnly ? null : mat?.MainTexture;
        Vector2 scale = mat?.MainTextureScale ?? Vector2.One, offset = mat?.MainTextureOffsetAt(Time) ?? Vector2.Zero;
        float fill = mat?.RadialFill ?? 1f;
        LitSurface surface = SurfaceStages ? LitShader.SurfaceFor(tex is not null, fill) : LitSurface.RadialFill;
        LitVariant variant = instancing ? currentInstanced = Stage(instancedStages, surface, instanced) : currentPlain = Stage(plainStages, surface, plain);
        variant.SetSurface(tex is null ? white : GetTexture(tex), ToRaylib(mat?.Color ?? Color.White),
            new Vector4(scale, offset.X, offset.Y), fill);
    }

    /// <summary>The compiled stage for <paramref name="surface"/>, or <paramref name="full"/> when it does not compile.</summary>
    private LitVariant Stage(LitVariant?[] stages, LitSurface surface, LitVariant full)
    {
        if (stages[(int)surface] is { } known) return known;
        if (!full.IsCompiled) return stages[(int)surface] = full;
        bool isInstanced = full == instanced;
        var made = new LitVariant(isInstanced ? LitShader.InstancedVertex : LitShader.Vertex, isInstanced ? "instanceTransform" : null,
            LitShader.FragmentOf(surface));
        if (!made.IsCompiled || made.IsInstanced != isInstanced)
        {
            made.Dispose();
            return stages[(int)surface] = full;
        }
        made.SetLight(lightDirection, lightColor, ambientColor);
        return stages[(int)surface] = made;
    }

    /// <summary>One object with the surface last set; <paramref name="raylibMatrix"/> from <see cref="Mirror.ToRaylib"/>.</summary>
    public void DrawPlain(in RlMesh mesh, in Matrix4x4 raylibMatrix)
    {
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, currentPlain.Material, raylibMatrix);
    }

    /// <summary>Many objects of one mesh with the surface last set for instancing, in one call.</summary>
    public void DrawInstanced(in RlMesh mesh, ReadOnlySpan<Matrix4x4> raylibMatrices)
    {
        DrawCalls++;
        Triangles += mesh.TriangleCount * raylibMatrices.Length;
        fixed (Matrix4x4* p = raylibMatrices) Raylib.DrawMeshInstanced(mesh, currentInstanced.Material, p, raylibMatrices.Length);
    }

    public RlTexture GetTexture(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Texture;
            RlTexture updated = entry.Texture;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(updated, p);
            Raylib.GenTextureMipmaps(ref updated);
            textures[texture] = (updated, texture.Version);
            return updated;
        }
        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        // Mipmaps keep distant tiled ground from shimmering.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Frees the GPU copies of destroyed textures.</summary>
    public void ReleaseDestroyed()
    {
        foreach (Texture2D t in textures.Keys)
            if (t.IsDestroyed) released.Add(t);
        if (released.Count == 0) return;
        foreach (Texture2D t in released)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        released.Clear();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded on first use; false when it has nothing to draw.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        if (meshes.TryGetValue(mesh, out gpu)) return gpu.VertexCount > 0;
        gpu = Upload(mesh);
        meshes[mesh] = gpu;
        return gpu.VertexCount > 0;
    }

    /// <summary>Whether <paramref name="mesh"/> has triangles to draw within the 16-bit indices (logged when not).</summary>
    public static bool IsDrawable(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (n == 0 || mesh.Triangles.Count / 3 == 0) return false;
        if (n <= ushort.MaxValue) return true;
        Log.Warning($"Mesh {Quote.Value(mesh.Name)} has {n} vertices; at most {ushort.MaxValue} can be drawn");
        return false;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        if (!IsDrawable(mesh)) return default;
        int n = mesh.VertexCount, t = mesh.Triangles.Count / 3;
        var m = new RlMesh { VertexCount = n, TriangleCount = t };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(t * 3 * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            Vector3 v = Mirror.Point(mesh.Vertices[i]), nn = Mirror.Point(mesh.Normals[i]);
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = mesh.Uv[i].X; m.TexCoords[i * 2 + 1] = mesh.Uv[i].Y;
        }
        // The picture is not mirrored, so front faces stay clockwise on screen; GL's front is counter-clockwise.
        for (int i = 0; i < t; i++)
        {
            m.Indices[i * 3] = (ushort)mesh.Triangles[i * 3];
            m.Indices[i * 3 + 1] = (ushort)mesh.Triangles[i * 3 + 2];
            m.Indices[i * 3 + 2] = (ushort)mesh.Triangles[i * 3 + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (RlMesh m in meshes.Values)
            if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        meshes.Clear();
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        for (int i = 1; i < plainStages.Length; i++)
        {
            if (plainStages[i] is { } p && p != plain) p.Dispose();
            if (instancedStages[i] is { } q && q != instanced) q.Dispose();
        }
        plain.Dispose();
        instanced.Dispose();
    }
}
