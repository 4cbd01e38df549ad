using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A window without a display (<see cref="GameWindow.OpenHeadless"/>): the frame is walked as on screen (culling,
/// grouping, draw and triangle counts) but nothing reaches a GPU. Meshes, textures and the lit stages get handles
/// as they would be uploaded, shapes and text are counted, screenshots are not saved, and the screen keeps the size
/// the window was opened at. Main thread.
/// </summary>
internal sealed class HeadlessDrawBackend(int width, int height) : IDrawBackend
{
    // The plain and the instanced lit stage, as a window compiles them first.
    private const int LitStages = 2;

    private readonly Dictionary<Mesh, int> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (int Handle, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> released = new();
    private int nextHandle = LitStages + 1;

    public string DeviceName => "headless";
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public float Time { get; set; }
    public bool SurfaceStages { get; set; }
    public bool CanInstance => true;

    /// <summary>2D and 3D shapes, texts and glyphs drawn since the window opened.</summary>
    public int ShapeCalls { get; private set; }

    /// <summary>Frames ended since the window opened.</summary>
    public int Frames { get; private set; }

    /// <summary>Meshes that hold a handle (those drawn, drawable, not yet released).</summary>
    public int MeshHandles => meshes.Count;

    /// <summary>Textures that hold a handle; a destroyed one lets it go at the end of the frame.</summary>
    public int TextureHandles => textures.Count;

    /// <summary>Texture pictures sent, first uploads and updates after a change of pixels.</summary>
    public int TextureUploads { get; private set; }

    public void BeginFrame(Color background) { }

    public void EndFrame(string? screenshotPath)
    {
        Frames++;
        foreach (Texture2D t in textures.Keys)
            if (t.IsDestroyed) released.Add(t);
        foreach (Texture2D t in released) textures.Remove(t);
        released.Clear();
    }

    public void Begin3D(Camera camera) { }
    public void End3D() { }
    public void BeginSeeThrough() { }
    public void EndSeeThrough() { }
    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient) { }

    public void DrawMesh(Mesh mesh, Material? material, in Matrix4x4 raylibMatrix) =>
        DrawGroup(mesh, material, false, new ReadOnlySpan<Matrix4x4>(in raylibMatrix), instancing: false);

    public void DrawGroup(Mesh mesh, Material? material, bool colorOnly, ReadOnlySpan<Matrix4x4> raylibMatrices, bool instancing)
    {
        if (!MeshHandle(mesh)) return;
        if (!colorOnly && material?.MainTexture is { } texture) TextureHandle(texture);
        DrawCalls += instancing ? 1 : raylibMatrices.Length;
        Triangles += mesh.Triangles.Count / 3 * raylibMatrices.Length;
    }

    public void Rect(Rect rect, Color color) => ShapeCalls++;
    public void Circle(Vector2 center, float radius, Color color) => ShapeCalls++;

    public void Texture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        TextureHandle(texture);
        ShapeCalls++;
    }

    public void Text(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (!text.IsEmpty) ShapeCalls++;
    }

    public void Glyph(Font font, int codepoint, Vector2 position, float size, Color color) => ShapeCalls++;
    public void RoundedRect(Rect rect, float roundness, Color color) => ShapeCalls++;
    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) => ShapeCalls++;
    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) => ShapeCalls++;
    public void BeginClip(Rect rect) { }
    public void EndClip() { }
    public void Line3D(Vector3 from, Vector3 to, Color color) => ShapeCalls++;

    public void Quad(Texture2D? texture, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color tint)
    {
        if (texture is not null) TextureHandle(texture);
        ShapeCalls++;
    }

    // A mesh that could not be uploaded keeps handle 0 and draws nothing, as on a GPU.
    private bool MeshHandle(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out int handle)) meshes[mesh] = handle = GpuResources.IsDrawable(mesh) ? nextHandle++ : 0;
        return handle != 0;
    }

    private void TextureHandle(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return;
        textures[texture] = (entry.Handle != 0 ? entry.Handle : nextHandle++, texture.Version);
        TextureUploads++;
    }

    public void Dispose()
    {
        meshes.Clear();
        textures.Clear();
    }
}
