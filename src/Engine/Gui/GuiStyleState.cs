namespace Engine.Gui;

/// <summary>How a control looks in one state: a background (a texture, else a solid colour, else none) and the text colour.
/// Not thread-safe, like its style.</summary>
public sealed class GuiStyleState
{
    /// <summary>Texture stretched over the control (null, the default: none).</summary>
    public Rendering.Texture2D? Background { get; set; }

    /// <summary>Solid background used when there is no texture; null draws none.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>Colour of the text (default white).</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>A copy; the texture is shared.</summary>
    public GuiStyleState Clone() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };
}
