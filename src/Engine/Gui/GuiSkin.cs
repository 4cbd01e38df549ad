using Engine.UI;

namespace Engine.Gui;

/// <summary>The default styles of the immediate-mode GUI. Each call returns the shared instance; copy before changing.
/// Padding in pixels (left, right, top, bottom). Main thread (the styles are shared and not locked).</summary>
public static class GuiSkin
{
    /// <summary>Plain text: padding 4/4/2/2, middle left, no background.</summary>
    public static GuiStyle Label { get; } = new() { Name = "label", Padding = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleLeft };

    /// <summary>A panel: padding 4, text upper centre, a dark see-through background (0.1 grey, alpha 0.7).</summary>
    public static GuiStyle Box { get; } = new()
    {
        Name = "box", Padding = new RectOffset(4, 4, 4, 4), Alignment = TextAnchor.UpperCenter,
        Normal = { BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.7f) },
    };

    /// <summary>A button: padding 6/6/3/3, centred, grey 0.3 (0.38 under the pointer, 0.2 while pressed).</summary>
    public static GuiStyle Button { get; } = new()
    {
        Name = "button", Padding = new RectOffset(6, 6, 3, 3), Alignment = TextAnchor.MiddleCenter,
        Normal = { BackgroundColor = new Color(0.3f, 0.3f, 0.3f) },
        Hover = new GuiStyleState { BackgroundColor = new Color(0.38f, 0.38f, 0.38f) },
        Active = new GuiStyleState { BackgroundColor = new Color(0.2f, 0.2f, 0.2f) },
    };

    /// <summary>A text field: padding 4/4/3/3, middle left, grey 0.12.</summary>
    public static GuiStyle TextField { get; } = new()
    {
        Name = "textfield", Padding = new RectOffset(4, 4, 3, 3), Alignment = TextAnchor.MiddleLeft,
        Normal = { BackgroundColor = new Color(0.12f, 0.12f, 0.12f) },
    };

    /// <summary>A toggle's label: padding 4/4/2/2, middle left, no background.</summary>
    public static GuiStyle Toggle { get; } = new() { Name = "toggle", Padding = new RectOffset(4, 4, 2, 2), Alignment = TextAnchor.MiddleLeft };

    /// <summary>The horizontal scrollbar: 10 pixels high (a fixed thickness of 0 hides it), white at alpha 0.35.</summary>
    public static GuiStyle HorizontalScrollbar { get; } = new() { Name = "horizontalscrollbar", FixedHeight = 10, Normal = { BackgroundColor = new Color(1, 1, 1, 0.35f) } };

    /// <summary>The vertical scrollbar: 10 pixels wide, white at alpha 0.35.</summary>
    public static GuiStyle VerticalScrollbar { get; } = new() { Name = "verticalscrollbar", FixedWidth = 10, Normal = { BackgroundColor = new Color(1, 1, 1, 0.35f) } };

    /// <summary>A font size that keeps its share of the screen: <paramref name="size"/> at a screen
    /// <paramref name="referenceHeight"/> pixels high, scaled to <paramref name="screenHeight"/>.</summary>
    public static int ScaledFontSize(int size, int screenHeight, float referenceHeight = 1920f)
        => Math.Max(1, (int)MathF.Round(size * screenHeight / referenceHeight));
}
