using Engine;

namespace Tarvox.Tarvlib;

/// <summary>UI colour parsing and hit tests. Main thread.</summary>
public static partial class UIUtils
{
    /// <summary>The HTML colour ("#RRGGBB", "#RGBA", a name...); <paramref name="defaultColor"/> or opaque white when it is no colour.</summary>
    public static Color FromHex(string? hex, Color? defaultColor = null) =>
        Color.TryParseHtmlString(hex, out Color c) ? c : defaultColor ?? Color.White;
}
