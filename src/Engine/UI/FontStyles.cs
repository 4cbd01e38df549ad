namespace Engine.UI;

/// <summary>Text styles; rich-text tags add to them per run.</summary>
[Flags]
public enum FontStyles { Normal = 0, Bold = 1, Italic = 2, Underline = 4, Strikethrough = 8 }
