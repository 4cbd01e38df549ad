using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Rendering;

/// <summary>GPU copies of meshes and textures, the lit shader and the one raylib material it draws with. Needs an
/// open window; released on <see cref="Dispose"/>.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<Mesh, RlMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> released = new();
    private RlMaterial material;
    private readonly RlTexture white;
    private readonly int tilingLoc, lightDirLoc, lightColorLoc, ambientLoc;

    public GpuResources()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The lit shader failed to compile; meshes draw unlit");
        }
        else
        {
            material.Shader = Shader;
        }
        tilingLoc = Raylib.GetShaderLocation(Shader, "texTiling");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
    }

    public Shader Shader { get; }

    /// <summary>Seconds of game time of the frame being drawn (scrolls textures with a "_Velocity").</summary>
    public float Time { get; set; }

    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, raylibDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws a mesh with our-world matrix <paramref name="localToWorld"/> inside the 3D pass.</summary>
    public void DrawMesh(Mesh mesh, Engine.Rendering.Material? mat, in Matrix4x4 localToWorld)
    {
        if (!TryGetMesh(mesh, out RlMesh gpu)) return;
        MaterialMap* map = &material.Maps[(int)MaterialMapIndex.Albedo];
        Texture2D? tex = mat?.MainTexture;
        map->Texture = tex is null ? white : GetTexture(tex);
        map->Color = ToRaylib(mat?.Color ?? Color.White);
        Vector2 scale = mat?.MainTextureScale ?? Vector2.One, offset = mat?.MainTextureOffsetAt(Time) ?? Vector2.Zero;
        Raylib.SetShaderValue(Shader, tilingLoc, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        // raylib's matrices are the transpose of System.Numerics' row-vector form.
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(Mirror.Matrix(localToWorld)));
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

    private bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        if (meshes.TryGetValue(mesh, out gpu)) return gpu.VertexCount > 0;
        gpu = Upload(mesh);
        meshes[mesh] = gpu;
        return gpu.VertexCount > 0;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount, t = mesh.Triangles.Count / 3;
        if (n == 0 || t == 0) return default;
        if (n > ushort.MaxValue)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {n} vertices; at most {ushort.MaxValue} can be drawn");
            return default;
        }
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
        if (material.Shader.Id == Shader.Id && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        // The default material's texture and shader belong to raylib; only its map array is ours.
        Raylib.MemFree(material.Maps);
    }
}
