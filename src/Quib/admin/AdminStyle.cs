using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The admin panel's look as data (the canvas template takes "templates/admin/AdminStyle"): text size, row
/// height, paddings and the colours of its controls. The defaults are the shipped look.</summary>
public sealed class AdminStyle
{
    public int FontSize = 30;

    /// <summary>Height of a childless segment.</summary>
    public int ItemInnerHeight = 120;

    public int TextPadding = 20;
    public int CenteredTextPadding = 2;
    public int ItemPadding = 10;
    public int FramePadding = 10;

    public Color ButtonColor = new(0.8f, 0.8f, 0.8f);
    public Color ButtonTextColor = new(0.2f, 0.2f, 0.2f);
    public Color DisabledButtonTextColor = new(0.6f, 0.6f, 0.6f);
    public Color TextFieldColor = Color.White;
    public Color TextFieldTextColor = Color.Black;
    public Color ReadOnlyTextColor = new(0.2f, 0.2f, 0.2f);
    public Color InvalidTextFieldColor = new(1, 0, 0);
    public Color InvalidTextFieldTextColor = Color.Black;
}
