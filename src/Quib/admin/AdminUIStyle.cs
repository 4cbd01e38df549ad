/*
 * Holds the one AdminStyle in force and turns it into the paddings and GuiStyle objects that
 * segments draw with. The static constructor calls Use with a default record, so the styles exist
 * before the first read; a later Use swaps the record and rebuilds them. Styles with a flat
 * background colour are built at once by Text, while those backed by a texture are dropped and
 * made by Solid on their next read, through Lazy. Read the properties at draw time, since a style
 * object kept by a caller stays with the old look.
 */
using Engine;
using Engine.Gui;
using Engine.Rendering;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>The admin panel's measures and text styles, sized for a tall phone screen (the canvas lays the panel out
/// on a virtual screen that tall), from an <see cref="AdminStyle"/> record (the canvas applies the one in its
/// template). Every style clips its text to its rectangle, and none reads markup: values show as they stand.</summary>
public static class AdminUIStyle
{
    /// <summary>
    /// Must stay above the other fields: static initializers run in textual order, and the default
    /// paddings read this one.
    /// </summary>
    private static AdminStyle style = new();

    public static int TextPadding => style.TextPadding;
    public static int CenteredTextPadding => style.CenteredTextPadding;
    public static int FontSize => style.FontSize;

    /// <summary>Height of a childless segment.</summary>
    public static int ItemInnerHeight => style.ItemInnerHeight;

    public static int DefaultItemPadding = style.ItemPadding;
    /// <summary>
    /// Taken from the record, so Use has to set it again. A GroupSegment reads it when constructed,
    /// and groups already built keep the old number.
    /// </summary>
    public static int DefaultFramePadding = style.FramePadding;

    public static RectOffset CenteredButtonPaddingRect { get; private set; }
    public static RectOffset TextPaddingRect { get; private set; }
    public static readonly RectOffset ZeroPadding = new(0, 0, 0, 0);

    public static GuiStyle HeaderStyle { get; private set; } = null!;
    public static GuiStyle LabelStyle { get; private set; } = null!;
    public static GuiStyle CenteredLabelStyle { get; private set; } = null!;
    public static GuiStyle TextFieldStyle { get; private set; } = null!;
    public static GuiStyle TextAreaStyle { get; private set; } = null!;
    public static GuiStyle ReadOnlyTextAreaStyle { get; private set; } = null!;

    private static GuiStyle? buttonStyle, disabledButtonStyle, listSelectionItemStyle, invalidTextFieldStyle, hiddenScrollbar;

    static AdminUIStyle() => Use(style);

    /// <summary>Takes the look from <paramref name="look"/>; the styles are built again from it.</summary>
    public static void Use(AdminStyle look)
    {
        // Comes first because Text reads the font size from this field.
        style = look;
        DefaultItemPadding = look.ItemPadding;
        DefaultFramePadding = look.FramePadding;
        CenteredButtonPaddingRect = Padding(look.CenteredTextPadding);
        // Left and right take the text padding, top and bottom the centred one. It must be set
        // before the Text calls below, which put it in each style.
        TextPaddingRect = new RectOffset(look.TextPadding, look.TextPadding, look.CenteredTextPadding, look.CenteredTextPadding);
        HeaderStyle = Text(TextAnchor.MiddleLeft, FontStyles.Bold);
        LabelStyle = Text(TextAnchor.MiddleLeft);
        CenteredLabelStyle = Text(TextAnchor.MiddleCenter);
        TextFieldStyle = Text(TextAnchor.MiddleLeft, background: look.TextFieldColor, text: look.TextFieldTextColor);
        TextAreaStyle = Text(TextAnchor.UpperLeft, background: look.TextFieldColor, text: look.TextFieldTextColor);
        ReadOnlyTextAreaStyle = Text(TextAnchor.UpperLeft, background: look.TextFieldColor, text: look.ReadOnlyTextColor);
        // Null makes the next read of each property build its style from the new record.
        // hiddenScrollbar is left out because nothing in it comes from the record.
        buttonStyle = disabledButtonStyle = listSelectionItemStyle = invalidTextFieldStyle = null;
    }

    public static GuiStyle ButtonStyle => Lazy(ref buttonStyle, () => Solid(style.ButtonColor, style.ButtonTextColor, TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle DisabledButtonStyle => Lazy(ref disabledButtonStyle, () => Solid(style.ButtonColor, style.DisabledButtonTextColor, TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle ListSelectionItemStyle => Lazy(ref listSelectionItemStyle, () => Solid(style.ButtonColor, style.ButtonTextColor, TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle InvalidTextFieldStyle => Lazy(ref invalidTextFieldStyle, () => Solid(style.InvalidTextFieldColor, style.InvalidTextFieldTextColor, TextAnchor.MiddleLeft, TextPaddingRect));

    public static GuiStyle HiddenScrollbar => hiddenScrollbar ??= new GuiStyle(GuiSkin.HorizontalScrollbar) { FixedWidth = 0, FixedHeight = 0 };

    public static RectOffset Padding(int n) => new(n, n, n, n);

    public static Texture2D CreateSolidColorTexture(float r, float g, float b, float a = 1) => CreateSolidColorTexture(new Color(r, g, b, a));

    public static Texture2D CreateSolidColorTexture(Color color) => Texture2D.Solid(color);

    private static GuiStyle Text(TextAnchor anchor, FontStyles font = FontStyles.Normal, Color? background = null, Color? text = null)
    {
        var s = new GuiStyle
        {
            FontSize = style.FontSize, FontStyle = font, Alignment = anchor, Padding = TextPaddingRect, Clip = true, RichText = false,
            Normal = { BackgroundColor = background },
        };
        // Without a text colour the new GuiStyle keeps its own default.
        if (text is { } c) s.Normal.TextColor = c;
        return s;
    }

    /// <summary>
    /// Unlike Text, this puts the background in a texture, so the properties that use it go through
    /// Lazy, which checks that the texture is still alive.
    /// </summary>
    private static GuiStyle Solid(Color background, Color text, TextAnchor anchor, RectOffset padding) => new()
    {
        FontSize = style.FontSize, Alignment = anchor, Padding = padding, Clip = true, RichText = false,
        Normal = { Background = CreateSolidColorTexture(background), TextColor = text },
    };

    // A style whose background texture was destroyed (a scene unload) is built again.
    private static GuiStyle Lazy(ref GuiStyle? cached, Func<GuiStyle> make)
    {
        if (cached is null || !cached.Normal.Background.Alive()) cached = make();
        return cached;
    }
}
