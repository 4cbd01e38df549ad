using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Outside text (answers, stored values, file content, command-line values) as log and error lines quote it: one
/// line whatever it holds, and short whatever its length. Pure; any thread.
/// </summary>
public static class Quote
{
    /// <summary>Characters of a value shown at most; a longer one is cut there and its whole length given.</summary>
    public const int MaxShown = 80;

    /// <summary>The value between <paramref name="mark"/>s with control characters (and line and paragraph separators)
    /// escaped as \n, \r, \t, \0 or \uXXXX, and backslashes doubled; past <see cref="MaxShown"/> characters cut with
    /// "…" and followed by " (N characters)". Null is the word null.</summary>
    public static string Value(string? text, char mark = '\'')
    {
        if (text is null) return "null";
        bool cut = text.Length > MaxShown;
        var b = new StringBuilder(Math.Min(text.Length, MaxShown) + 24);
        b.Append(mark);
        AppendEscaped(b, cut ? text.AsSpan(0, MaxShown) : text);
        if (cut) b.Append('…');
        b.Append(mark);
        if (cut) b.Append(CultureInfo.InvariantCulture, $" ({text.Length} characters)");
        return b.ToString();
    }

    /// <summary>The text with control characters escaped as <see cref="Value"/> does, neither cut nor quoted.</summary>
    public static string Escaped(string text)
    {
        if (!NeedsEscape(text)) return text;
        var b = new StringBuilder(text.Length + 8);
        AppendEscaped(b, text);
        return b.ToString();
    }

    private static bool NeedsEscape(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c == '\\' || IsLineBreaking(c)) return true;
        return false;
    }

    private static bool IsLineBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void AppendEscaped(StringBuilder b, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': b.Append(@"\\"); break;
                case '\n': b.Append(@"\n"); break;
                case '\r': b.Append(@"\r"); break;
                case '\t': b.Append(@"\t"); break;
                case '\0': b.Append(@"\0"); break;
                default:
                    if (IsLineBreaking(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    else b.Append(c);
                    break;
            }
        }
    }
}
