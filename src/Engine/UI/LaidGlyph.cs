namespace Engine.UI;

/// <summary>One placed character of a <see cref="TextLayout"/>: its position (pixels from the box's top-left, y down,
/// at the line's top), advance, style, and the colour of a rich-text colour tag around it (null: the label's
/// colour).</summary>
/// <param name="Codepoint">The character (a space is laid out but not drawn).</param>
/// <param name="X">Pixels from the box's left edge, at the layout's font size.</param>
/// <param name="Y">Pixels from the box's top to the top of its line.</param>
/// <param name="Advance">Pixels to the next character's place.</param>
/// <param name="TagColor">The colour of a rich-text colour tag around it, or null.</param>
/// <param name="Style">The text's style with the rich-text style tags around it added.</param>
public readonly record struct LaidGlyph(int Codepoint, float X, float Y, float Advance, Color? TagColor, FontStyles Style)
{
    /// <summary>The colour to draw with for a label tint: the tag colour (its alpha times the tint's), else the
    /// tint.</summary>
    public Color ColorFor(Color tint) => TagColor is { } c ? c with { A = c.A * tint.A } : tint;
}
