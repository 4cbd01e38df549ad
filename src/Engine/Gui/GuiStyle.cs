using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// The look of an immediate-mode control: font size (pixels; 0 for the default 14) and style, text alignment and
/// padding, clipping and wrapping, fixed sizes (0: not fixed), and a background and text colour per state. Styles
/// are plain objects: copy one with the copy constructor before changing it.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        Name = other.Name;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        Padding = other.Padding;
        Clip = other.Clip;
        WordWrap = other.WordWrap;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        Normal = other.Normal.Clone();
        Hover = other.Hover?.Clone();
        Active = other.Active?.Clone();
        Font = other.Font;
        RichText = other.RichText;
    }

    public string Name { get; set; } = "";
    public int FontSize { get; set; }
    public FontStyles FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public RectOffset Padding { get; set; }

    /// <summary>Clip the text to the control's rectangle (default true).</summary>
    public bool Clip { get; set; } = true;

    public bool WordWrap { get; set; }

    /// <summary>Read markup tags in the text (default true); off, a value such as "&lt;b&gt;" shows as it stands.</summary>
    public bool RichText { get; set; } = true;
    public float FixedWidth { get; set; }
    public float FixedHeight { get; set; }
    public UI.Font? Font { get; set; }

    public GuiStyleState Normal { get; set; } = new();

    /// <summary>Look while the pointer is over the control (null: <see cref="Normal"/>).</summary>
    public GuiStyleState? Hover { get; set; }

    /// <summary>Look while the control is pressed (null: <see cref="Hover"/> or <see cref="Normal"/>).</summary>
    public GuiStyleState? Active { get; set; }

    /// <summary>The font size used: <see cref="FontSize"/>, or 14.</summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : 14;

    public override string ToString() => Name;
}
