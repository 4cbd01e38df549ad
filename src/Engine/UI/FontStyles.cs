namespace Engine.UI;

/// <summary>Text styles; rich-text tags add to them per run.</summary>
[Flags]
public enum FontStyles
{
    /// <summary>Plain text (the default).</summary>
    Normal = 0,

    /// <summary>The default font's bold face, for a text without a font of its own (on the whole text only: a bold
    /// run inside it is kept with its glyphs but drawn in the text's face).</summary>
    Bold = 1,

    /// <summary>Kept with the glyphs; drawn upright, there being no slanted face.</summary>
    Italic = 2,

    /// <summary>A line under the glyphs.</summary>
    Underline = 4,

    /// <summary>A line through the middle of the glyphs.</summary>
    Strikethrough = 8,
}
