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
    /// "…" and followed by " (N characters)". A value other than a text is quoted as its text form; null as an empty
    /// text.</summary>
    public static string Value(object? value, char mark = '\'') => Format(value, mark);

    /// <summary>As <see cref="Value"/> without the marks, for values shown bare (numbers).</summary>
    public static string Bare(object? value) => Format(value, null);

    /// <summary>The text with control characters escaped as <see cref="Value"/> does, neither cut nor marked: for a
    /// path, whose whole is needed and whose length the system bounds.</summary>
    public static string Escaped(string text)
    {
        foreach (char c in text)
        {
            if (c != '\\' && !IsLineBreaking(c)) continue;
            var b = new StringBuilder(text.Length + 8);
            AppendEscaped(b, text);
            return b.ToString();
        }
        return text;
    }

    private static string Format(object? value, char? mark)
    {
        string text = value?.ToString() ?? "";
        bool cut = text.Length > MaxShown;
        var b = new StringBuilder(Math.Min(text.Length, MaxShown) + 24);
        if (mark is { } open) b.Append(open);
        AppendEscaped(b, cut ? text.AsSpan(0, MaxShown) : text);
        if (cut) b.Append('…');
        if (mark is { } close) b.Append(close);
        if (cut) b.Append(CultureInfo.InvariantCulture, $" ({text.Length} characters)");
        return b.ToString();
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
