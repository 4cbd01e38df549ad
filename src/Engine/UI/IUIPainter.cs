using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What UI drawing needs of a renderer. Rectangles are screen pixels with the origin top-left and y down (the
/// window's own convention). The desktop renderer draws with raylib; tests and benchmarks record or count.
/// </summary>
public interface IUIPainter
{
    void FillRect(Rect rect, Color color);

    void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill);

    /// <summary>Draws a texture stretched over <paramref name="rect"/> (a plain rectangle when null).</summary>
    void DrawTexture(Rendering.Texture2D? texture, Rect rect, Color tint);

    /// <summary>Draws laid-out text whose box's top-left is <paramref name="topLeft"/>; positions and the size scale by
    /// <paramref name="scale"/>; glyph colours are multiplied by <paramref name="tint"/>.</summary>
    void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint);

    /// <summary>Limits drawing to <paramref name="rect"/> intersected with the current limit, until the matching pop.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
