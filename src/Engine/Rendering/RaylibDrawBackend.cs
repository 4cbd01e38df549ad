/*
 * Carries out a frame's drawing through raylib and rlgl, in the order BeginFrame, Begin3D to
 * End3D, the 2D calls, EndFrame. Meshes, textures and surfaces go through the one GpuResources,
 * while shapes, lines and quads queue in rlgl's batch until a flush, so state changes flush first.
 * Line3D and Quad take our world coordinates and mirror them here; SetLight, DrawMesh and
 * DrawGroup expect values already in raylib's form.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Rendering;

/// <summary>Draws into the open raylib window: the GPU copies and lit stages of <see cref="GpuResources"/>, raylib's
/// shapes and text. Made for one window (its GL context); main thread.</summary>
internal sealed class RaylibDrawBackend : IDrawBackend
{
    private const int MaxTextChunk = 512;

    private readonly GpuResources gpu = new();

    public string DeviceName => $"OpenGL ({Rlgl.GetVersion()})";
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public int DrawCalls { get => gpu.DrawCalls; set => gpu.DrawCalls = value; }
    public int Triangles { get => gpu.Triangles; set => gpu.Triangles = value; }
    public float Time { set => gpu.Time = value; }
    public bool SurfaceStages { set => gpu.SurfaceStages = value; }
    public bool CanInstance => gpu.CanInstance;

    public void BeginFrame(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(GpuResources.ToRaylib(background));
    }

    /// <summary>
    /// The capture comes first because EndDrawing swaps the buffers, and the release last, once
    /// EndDrawing has submitted the pending batch.
    /// </summary>
    public void EndFrame(string? screenshotPath)
    {
        if (screenshotPath is not null) Capture(screenshotPath);
        Raylib.EndDrawing();
        gpu.ReleaseDestroyed();
    }

    /// <summary>Loads the camera's view and projection into rlgl (what BeginMode3D does for raylib's own camera).</summary>
    public unsafe void Begin3D(Camera camera)
    {
        // Vertices still queued belong to the old matrices, so they go out before these change.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = camera.ProjectionMatrix;
        // raylib world = S · our world, so its view is S · ours (row-vector form); rlgl takes column-major floats,
        // which is exactly the memory order of a row-vector System.Numerics matrix.
        Matrix4x4 view = Mirror.S * camera.WorldToCameraMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the pop in EndMode3D brings back. The model-view is not
        // saved, since EndMode3D resets it to identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The projection needs no mirror: the S in the view undoes the one in the vertices, so our
        // z = 5 arrives as -5 and is 5 again before our own view applies.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    public void End3D() => Raylib.EndMode3D();

    public void BeginSeeThrough()
    {
        // The depth mask takes effect when a batch is flushed, not when its vertices are queued,
        // so waiting opaque shapes go out while depth writes are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public void EndSeeThrough()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void SetLight(Vector3 raylibDirection, Vector3 color, Vector3 ambient) => gpu.SetLight(raylibDirection, color, ambient);

    public void DrawMesh(Mesh mesh, Material? material, in Matrix4x4 raylibMatrix) => gpu.DrawMesh(mesh, material, raylibMatrix);

    /// <summary>
    /// The surface is set once for the whole group, with the same instancing flag that picks the
    /// draw path below. A mesh that gpu cannot supply draws nothing.
    /// </summary>
    public void DrawGroup(Mesh mesh, Material? material, bool colorOnly, ReadOnlySpan<Matrix4x4> raylibMatrices, bool instancing)
    {
        if (!gpu.TryGetMesh(mesh, out RlMesh rl)) return;
        gpu.SetSurface(material, instancing, colorOnly);
        if (instancing)
        {
            gpu.DrawInstanced(rl, raylibMatrices);
            return;
        }
        for (int i = 0; i < raylibMatrices.Length; i++) gpu.DrawPlain(rl, raylibMatrices[i]);
    }

    public void Rect(Rect rect, Color color) => Raylib.DrawRectangleRec(ToRl(rect), GpuResources.ToRaylib(color));

    public void Circle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, GpuResources.ToRaylib(color));

    public void Texture(Texture2D texture, Rect source, Rect dest, Color tint) =>
        Raylib.DrawTexturePro(gpu.GetTexture(texture), ToRl(source), ToRl(dest), Vector2.Zero, 0f, GpuResources.ToRaylib(tint));

    public unsafe void Text(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (!font.TryGet(out Raylib_cs.Font f) || text.IsEmpty) return;
        Span<int> codepoints = stackalloc int[MaxTextChunk];
        Raylib_cs.Color c = GpuResources.ToRaylib(color);
        float spacing = Draw2D.Spacing(size);
        Vector2 pos = position;
        while (!text.IsEmpty)
        {
            // Long texts go in chunks of whole characters; each chunk starts where the previous one ended.
            int n = 0, used = 0;
            while (used < text.Length && n < MaxTextChunk)
            {
                // A surrogate pair is one code point but two chars, so 512 of them use up 1024
                // chars. A lone surrogate decodes to U+FFFD and still uses one char, so the loop
                // moves on.
                Rune.DecodeFromUtf16(text[used..], out Rune rune, out int len);
                codepoints[n++] = rune.Value;
                used += len;
            }
            fixed (int* p = codepoints) Raylib.DrawTextCodepoints(f, p, n, pos, size, spacing, c);
            if (used < text.Length)
            {
                Vector2 m = Font.MeasureLoaded(f, text[..used], size, spacing);
                int lastBreak = text[..used].LastIndexOf('\n');
                // y drops by the measured height less one line: a height of 42 at size 20 puts the
                // next chunk 22 lower, level with this chunk's last line. Without a break it stays
                // on the line, one spacing further on.
                pos = lastBreak >= 0
                    ? new Vector2(position.X + Font.MeasureLoaded(f, text[(lastBreak + 1)..used], size, spacing).X, pos.Y + m.Y - size)
                    : new Vector2(pos.X + m.X + spacing, pos.Y);
            }
            text = text[used..];
        }
    }

    public void Glyph(Font font, int codepoint, Vector2 position, float size, Color color)
    {
        if (font.TryGet(out Raylib_cs.Font f)) Raylib.DrawTextCodepoint(f, codepoint, position, size, GpuResources.ToRaylib(color));
    }

    public void RoundedRect(Rect rect, float roundness, Color color) =>
        Raylib.DrawRectangleRounded(ToRl(rect), roundness, 12, GpuResources.ToRaylib(color));

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Raylib.DrawRing(center, innerRadius, outerRadius, 0f, 360f, 48, GpuResources.ToRaylib(color));

    /// <summary>
    /// Angles are in degrees. The 48 segments split the sector whatever its sweep, so a quarter
    /// turn gets steps of under 2 degrees.
    /// </summary>
    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) =>
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, 48, GpuResources.ToRaylib(color));

    /// <summary>
    /// The scissor takes whole pixels: x 10.6 and width 20.2 become 10 and 21. Clips do not nest: a
    /// second one replaces the first, and EndClip turns clipping off altogether.
    /// </summary>
    public void BeginClip(Rect rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    public void EndClip() => Raylib.EndScissorMode();

    public void Line3D(Vector3 from, Vector3 to, Color color) =>
        Raylib.DrawLine3D(Mirror.Point(from), Mirror.Point(to), GpuResources.ToRaylib(color));

    /// <summary>
    /// The half vectors reach from the centre to the edges: centre (0, 1, 0) with halves (2, 0, 0)
    /// and (0, 1, 0) spans p0 (-2, 0, 0) to p2 (2, 2, 0).
    /// </summary>
    public void Quad(Texture2D? texture, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color tint)
    {
        Raylib_cs.Texture2D tex = texture is not null ? gpu.GetTexture(texture) : default;
        // With id 0 there is no texture to show; raylib's default white one then leaves the plain
        // tint.
        Rlgl.SetTexture(tex.Id != 0 ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        var (r, g, b, a) = tint.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Vector3 p0 = center - halfRight - halfUp, p1 = center + halfRight - halfUp, p2 = center + halfRight + halfUp, p3 = center - halfRight + halfUp;
        // Both windings, so that the quad shows from either side. Image rows start at the top (v = 0).
        Vertex(p0, 0, 1); Vertex(p1, 1, 1); Vertex(p2, 1, 0); Vertex(p3, 0, 0);
        Vertex(p0, 0, 1); Vertex(p3, 0, 0); Vertex(p2, 1, 0); Vertex(p1, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// rlgl stores the current texture coordinate with each vertex as it is added, so TexCoord2f
    /// must come before Vertex3f.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Vector3 m = Mirror.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    private static void Capture(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The 2D batch is still pending until EndDrawing; flush it so that the overlays are in the picture.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot could not be written to {Quote.Value(path)}");
        }
        finally
        {
            // The pixels lie in native memory, which the garbage collector does not free, so they
            // are released even if the export throws.
            Raylib.UnloadImage(image);
        }
    }

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// GL calls need their context, so the render module calls this only while the window this
    /// backend was made for is open.
    /// </summary>
    public void Dispose() => gpu.Dispose();
}
