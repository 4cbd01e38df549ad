using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Immediate 2D drawing in screen pixels with the origin at the top-left (y grows downward, as UI layouts lay
/// out; <see cref="InputState"/> positions have y flipped: y = ScreenHeight − input y). Valid only inside an
/// overlay (<see cref="RenderModule.AddOverlay"/>); main thread. Text takes spans so that per-frame code can format
/// into reused buffers without allocating.
/// </summary>
public static class Draw2D
{
    private const int MaxTextChunk = 512;

    public static int ScreenWidth => Raylib.GetScreenWidth();
    public static int ScreenHeight => Raylib.GetScreenHeight();

    public static void Rect(Rect rect, Color color) => Raylib.DrawRectangleRec(ToRl(rect), GpuResources.ToRaylib(color));

    /// <summary>The outline of <paramref name="rect"/>, <paramref name="thickness"/> pixels wide, inside it.</summary>
    public static void RectLines(Rect rect, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ToRl(rect), thickness, GpuResources.ToRaylib(color));

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib.DrawLineEx(from, to, thickness, GpuResources.ToRaylib(color));

    public static void Circle(Vector2 center, float radius, Color color) =>
        Raylib.DrawCircleV(center, radius, GpuResources.ToRaylib(color));

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="dest"/>, tinted.
    /// <paramref name="source"/> is the part of the texture in pixels (default all of it).</summary>
    public static void Texture(Texture2D texture, Rect dest, Color tint, Rect? source = null)
    {
        if (!texture.Alive() || Draw3D.Gpu is null) return;
        Raylib_cs.Texture2D gpu = Draw3D.Gpu.GetTexture(texture);
        Rect src = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(gpu, ToRl(src), ToRl(dest), Vector2.Zero, 0f, GpuResources.ToRaylib(tint));
    }

    /// <summary>Draws text with its top-left at <paramref name="position"/>; <paramref name="size"/> is the line
    /// height in pixels. Null font: the built-in one.</summary>
    public static unsafe void Text(Font? font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (!(font ?? Font.Default).TryGet(out Raylib_cs.Font f) || text.IsEmpty) return;
        Span<int> codepoints = stackalloc int[MaxTextChunk];
        Raylib_cs.Color c = GpuResources.ToRaylib(color);
        float spacing = Spacing(size);
        Vector2 pos = position;
        while (!text.IsEmpty)
        {
            // Long texts go in chunks of whole characters; each chunk starts where the previous one ended.
            int n = 0, used = 0;
            while (used < text.Length && n < MaxTextChunk)
            {
                Rune.DecodeFromUtf16(text[used..], out Rune rune, out int len);
                codepoints[n++] = rune.Value;
                used += len;
            }
            fixed (int* p = codepoints) Raylib.DrawTextCodepoints(f, p, n, pos, size, spacing, c);
            if (used < text.Length)
            {
                Vector2 m = Font.MeasureLoaded(f, text[..used], size, spacing);
                int lastBreak = text[..used].LastIndexOf('\n');
                pos = lastBreak >= 0
                    ? new Vector2(position.X + Font.MeasureLoaded(f, text[(lastBreak + 1)..used], size, spacing).X, pos.Y + m.Y - size)
                    : new Vector2(pos.X + m.X + spacing, pos.Y);
            }
            text = text[used..];
        }
    }

    /// <summary>Draws one character with its line box's top-left at <paramref name="position"/> (for callers that
    /// lay out text themselves).</summary>
    public static void Glyph(Font font, int codepoint, Vector2 position, float size, Color color)
    {
        if (font.TryGet(out Raylib_cs.Font f)) Raylib.DrawTextCodepoint(f, codepoint, position, size, GpuResources.ToRaylib(color));
    }

    /// <summary>A rectangle with rounded corners; <paramref name="roundness"/> is the corner radius as a fraction of
    /// the shorter side times two (0 square, 1 fully round ends).</summary>
    public static void RoundedRect(Rect rect, float roundness, Color color) =>
        Raylib.DrawRectangleRounded(ToRl(rect), Math.Clamp(roundness, 0f, 1f), 12, GpuResources.ToRaylib(color));

    /// <summary>A filled ring between two radii.</summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Raylib.DrawRing(center, innerRadius, outerRadius, 0f, 360f, 48, GpuResources.ToRaylib(color));

    /// <summary>A pie slice; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    public static void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) =>
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, 48, GpuResources.ToRaylib(color));

    /// <summary>Size of <paramref name="text"/> as <see cref="Text"/> draws it.</summary>
    public static Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float size) => (font ?? Font.Default).Measure(text, size);

    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="EndClip"/> (not nested).</summary>
    public static void BeginClip(Rect rect) =>
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    public static void EndClip() => Raylib.EndScissorMode();

    internal static float Spacing(float size) => MathF.Max(1f, size / 10f);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
