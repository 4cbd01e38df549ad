namespace Engine.Gui;

/// <summary>How a control looks in one state: a background (a texture, else a solid colour, else none) and the text colour.</summary>
public sealed class GuiStyleState
{
    public Rendering.Texture2D? Background { get; set; }

    /// <summary>Solid background used when there is no texture; null draws none.</summary>
    public Color? BackgroundColor { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Clone() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };
}
