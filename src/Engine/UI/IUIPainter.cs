using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What UI drawing needs of a renderer. Rectangles are screen pixels with the origin top-left and y down (the
/// window's own convention). The desktop renderer draws with raylib; tests and benchmarks record or count.
/// </summary>
public interface IUIPainter
{
    /// <summary>Fills <paramref name="rect"/> with <paramref name="color"/>.</summary>
    void FillRect(Rect rect, Color color);

    /// <summary>Draws <paramref name="sprite"/> (its texture, or its shape when it has none; a plain rectangle when
    /// null) over <paramref name="rect"/> multiplied by <paramref name="color"/>, cut as <paramref name="fill"/> says.
    /// Nothing is drawn at zero alpha.</summary>
    void DrawSprite(Sprite? sprite, Rect rect, Color color, SpriteFill fill);

    /// <summary>Draws a texture stretched over <paramref name="rect"/> (a plain rectangle when null).</summary>
    void DrawTexture(Rendering.Texture2D? texture, Rect rect, Color tint);

    /// <summary>Draws laid-out text whose box's top-left is <paramref name="topLeft"/>; positions and the size scale by
    /// <paramref name="scale"/>; glyph colours are multiplied by <paramref name="tint"/>.</summary>
    void DrawText(TextLayout layout, Font font, float size, Vector2 topLeft, float scale, Color tint);

    /// <summary>Limits drawing to <paramref name="rect"/> intersected with the current limit, until the matching
    /// pop.</summary>
    void PushClip(Rect rect);

    /// <summary>Ends the limit of the matching <see cref="PushClip"/>; the one before it applies again.</summary>
    void PopClip();
}
