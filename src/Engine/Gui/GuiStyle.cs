using Engine.UI;

namespace Engine.Gui;

/// <summary>
/// The look of an immediate-mode control: font size (pixels; 0 for the default 14) and style, text alignment and
/// padding, clipping and wrapping, fixed sizes (0: not fixed), and a background and text colour per state. Styles
/// are plain objects: copy one with the copy constructor before changing it. Not thread-safe.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>A style with the defaults: no name, font size 14, upper left, no padding, clipped, no background,
    /// white text.</summary>
    public GuiStyle() { }

    /// <summary>A copy of <paramref name="other"/>; its states are copied too, the font and textures shared.</summary>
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

    /// <summary>A name for diagnostics (default empty).</summary>
    public string Name { get; set; } = "";

    /// <summary>Font size in pixels; 0 (default) for 14.</summary>
    public int FontSize { get; set; }

    /// <summary>Bold and italic (default normal).</summary>
    public FontStyles FontStyle { get; set; }

    /// <summary>Where the text sits in the control's rectangle (default upper left).</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Space in pixels between the rectangle's edges and the text (default none).</summary>
    public RectOffset Padding { get; set; }

    /// <summary>Clip the text to the control's rectangle (default true).</summary>
    public bool Clip { get; set; } = true;

    /// <summary>Wrap the text at the rectangle's width (default false: one line per line of text).</summary>
    public bool WordWrap { get; set; }

    /// <summary>Read markup tags in the text (default true); off, a value such as "&lt;b&gt;" shows as it stands.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Fixed width in pixels (0, the default: not fixed); a scrollbar's thickness.</summary>
    public float FixedWidth { get; set; }

    /// <summary>Fixed height in pixels (0, the default: not fixed); a scrollbar's thickness.</summary>
    public float FixedHeight { get; set; }

    /// <summary>The font (null, the default: the host's default font in the style's weight).</summary>
    public UI.Font? Font { get; set; }

    /// <summary>Look in the plain state (no background, white text by default).</summary>
    public GuiStyleState Normal { get; set; } = new();

    /// <summary>Look while the pointer is over the control (null: <see cref="Normal"/>).</summary>
    public GuiStyleState? Hover { get; set; }

    /// <summary>Look while the control is pressed (null: <see cref="Hover"/> or <see cref="Normal"/>).</summary>
    public GuiStyleState? Active { get; set; }

    /// <summary>The font size used: <see cref="FontSize"/>, or 14.</summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : 14;

    /// <summary>The <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
