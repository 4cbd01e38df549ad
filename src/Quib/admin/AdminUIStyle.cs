using Engine;
using Engine.Gui;
using Engine.Rendering;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>The admin panel's measures and text styles, sized for a tall phone screen (the canvas lays the panel out
/// on a virtual screen that tall). Every style uses 30-pixel text clipped to its rectangle, and none reads markup:
/// values show as they stand.</summary>
public static class AdminUIStyle
{
    public const int TextPadding = 20;
    public const int CenteredTextPadding = 2;
    public const int FontSize = 30;

    /// <summary>Height of a childless segment.</summary>
    public const int ItemInnerHeight = 120;

    public static int DefaultItemPadding = 10;
    public static int DefaultFramePadding = 10;

    public static readonly RectOffset CenteredButtonPaddingRect = Padding(CenteredTextPadding);
    public static readonly RectOffset TextPaddingRect = new(TextPadding, TextPadding, CenteredTextPadding, CenteredTextPadding);
    public static readonly RectOffset ZeroPadding = new(0, 0, 0, 0);

    private static readonly Color Grey02 = new(0.2f, 0.2f, 0.2f);

    public static readonly GuiStyle HeaderStyle = Text(TextAnchor.MiddleLeft, FontStyles.Bold);
    public static readonly GuiStyle LabelStyle = Text(TextAnchor.MiddleLeft);
    public static readonly GuiStyle CenteredLabelStyle = Text(TextAnchor.MiddleCenter);
    public static readonly GuiStyle TextFieldStyle = Text(TextAnchor.MiddleLeft, background: Color.White, text: Color.Black);
    public static readonly GuiStyle TextAreaStyle = Text(TextAnchor.UpperLeft, background: Color.White, text: Color.Black);
    public static readonly GuiStyle ReadOnlyTextAreaStyle = Text(TextAnchor.UpperLeft, background: Color.White, text: Grey02);

    private static GuiStyle? buttonStyle, disabledButtonStyle, listSelectionItemStyle, invalidTextFieldStyle, hiddenScrollbar;

    public static GuiStyle ButtonStyle => Lazy(ref buttonStyle, () => Solid(new Color(0.8f, 0.8f, 0.8f), Grey02, TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle DisabledButtonStyle => Lazy(ref disabledButtonStyle, () => Solid(new Color(0.8f, 0.8f, 0.8f), new Color(0.6f, 0.6f, 0.6f), TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle ListSelectionItemStyle => Lazy(ref listSelectionItemStyle, () => Solid(new Color(0.8f, 0.8f, 0.8f), Grey02, TextAnchor.MiddleCenter, CenteredButtonPaddingRect));

    public static GuiStyle InvalidTextFieldStyle => Lazy(ref invalidTextFieldStyle, () => Solid(new Color(1, 0, 0), Color.Black, TextAnchor.MiddleLeft, TextPaddingRect));

    public static GuiStyle HiddenScrollbar => hiddenScrollbar ??= new GuiStyle(GuiSkin.HorizontalScrollbar) { FixedWidth = 0, FixedHeight = 0 };

    public static RectOffset Padding(int n) => new(n, n, n, n);

    public static Texture2D CreateSolidColorTexture(float r, float g, float b, float a = 1) => CreateSolidColorTexture(new Color(r, g, b, a));

    public static Texture2D CreateSolidColorTexture(Color color) => Texture2D.Solid(color);

    private static GuiStyle Text(TextAnchor anchor, FontStyles font = FontStyles.Normal, Color? background = null, Color? text = null)
    {
        var style = new GuiStyle
        {
            FontSize = FontSize, FontStyle = font, Alignment = anchor, Padding = TextPaddingRect, Clip = true, RichText = false,
            Normal = { BackgroundColor = background },
        };
        if (text is { } c) style.Normal.TextColor = c;
        return style;
    }

    private static GuiStyle Solid(Color background, Color text, TextAnchor anchor, RectOffset padding) => new()
    {
        FontSize = FontSize, Alignment = anchor, Padding = padding, Clip = true, RichText = false,
        Normal = { Background = CreateSolidColorTexture(background), TextColor = text },
    };

    // A style whose background texture was destroyed (a scene unload) is built again.
    private static GuiStyle Lazy(ref GuiStyle? cached, Func<GuiStyle> make)
    {
        if (cached is null || !cached.Normal.Background.Alive()) cached = make();
        return cached;
    }
}
