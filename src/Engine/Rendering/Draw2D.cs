using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Immediate 2D drawing in screen pixels with the origin at the top-left (y grows downward, as UI layouts lay
/// out; <see cref="InputState"/> positions have y flipped: y = ScreenHeight − input y). Valid only inside an
/// overlay (<see cref="RenderModule.AddOverlay"/>); main thread. Text takes spans so that per-frame code can format
/// into reused buffers without allocating.
/// </summary>
public static class Draw2D
{
    /// <summary>The screen's width in pixels (the window's; 0 without one).</summary>
    public static int ScreenWidth => Draw3D.Backend?.ScreenWidth ?? GameWindow.Width;

    /// <summary>The screen's height in pixels (the window's; 0 without one).</summary>
    public static int ScreenHeight => Draw3D.Backend?.ScreenHeight ?? GameWindow.Height;

    /// <summary>Fills <paramref name="rect"/> (pixels, origin top-left) with <paramref name="color"/>.</summary>
    public static void Rect(Rect rect, Color color) => Draw3D.Backend?.Rect(rect, color);

    /// <summary>Fills a circle of <paramref name="radius"/> pixels around <paramref name="center"/>.</summary>
    public static void Circle(Vector2 center, float radius, Color color) => Draw3D.Backend?.Circle(center, radius, color);

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="dest"/>, tinted.
    /// <paramref name="source"/> is the part of the texture in pixels (default all of it).</summary>
    public static void Texture(Texture2D texture, Rect dest, Color tint, Rect? source = null)
    {
        if (!texture.Alive()) return;
        Draw3D.Backend?.Texture(texture, source ?? new Rect(0, 0, texture.Width, texture.Height), dest, tint);
    }

    /// <summary>Draws text with its top-left at <paramref name="position"/>; <paramref name="size"/> is the line
    /// height in pixels. Null font: the built-in one.</summary>
    public static void Text(Font? font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) =>
        Draw3D.Backend?.Text(font ?? Font.Default, text, position, size, color);

    /// <summary>Draws one character with its line box's top-left at <paramref name="position"/> (for callers that
    /// lay out text themselves).</summary>
    public static void Glyph(Font font, int codepoint, Vector2 position, float size, Color color) =>
        Draw3D.Backend?.Glyph(font, codepoint, position, size, color);

    /// <summary>A rectangle with rounded corners; <paramref name="roundness"/> is the corner radius as a fraction of
    /// the shorter side times two (0 square, 1 fully round ends).</summary>
    public static void RoundedRect(Rect rect, float roundness, Color color) =>
        Draw3D.Backend?.RoundedRect(rect, Math.Clamp(roundness, 0f, 1f), color);

    /// <summary>A filled ring between two radii.</summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Draw3D.Backend?.Ring(center, innerRadius, outerRadius, color);

    /// <summary>A pie slice; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    public static void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, Color color) =>
        Draw3D.Backend?.CircleSector(center, radius, startAngle, endAngle, color);

    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="EndClip"/> (not nested).</summary>
    public static void BeginClip(Rect rect) => Draw3D.Backend?.BeginClip(rect);

    /// <summary>Ends the clipping of <see cref="BeginClip"/>: drawing reaches the whole screen again.</summary>
    public static void EndClip() => Draw3D.Backend?.EndClip();

    internal static float Spacing(float size) => MathF.Max(1f, size / 10f);
}
