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

    /// <summary>An exception's message as a log line holds it: escaped as <see cref="Escaped"/> does when it holds a
    /// line break or another control character (a reader's message repeats the outside text it failed on), else
    /// unchanged; not cut.</summary>
    public static string Message(string message)
    {
        foreach (char c in message)
            if (IsLineBreaking(c)) return Escaped(message);
        return message;
    }

    /// <summary>The exception's text as the runtime writes it (type, message, inner exceptions, stack traces), with
    /// the message of it and of every inner exception as <see cref="Message"/> gives it: the stack lines stay lines,
    /// no message becomes a line of its own.</summary>
    public static string ExceptionText(Exception exception)
    {
        string text = exception.ToString();
        var raw = new List<string>();
        Collect(exception, raw, 0);
        foreach (string message in raw.Distinct().OrderByDescending(m => m.Length))
            text = text.Replace(message, Message(message), StringComparison.Ordinal);
        return text;
    }

    // Only messages that change when escaped; escaping leaves no control character, so no replacement is matched twice.
    private static void Collect(Exception? e, List<string> raw, int depth)
    {
        if (e is null || depth > 32) return;
        string message;
        try { message = e.Message; }
        catch { return; }
        if (!ReferenceEquals(Message(message), message)) raw.Add(message);
        if (e is AggregateException all)
            foreach (Exception inner in all.InnerExceptions) Collect(inner, raw, depth + 1);
        else Collect(e.InnerException, raw, depth + 1);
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
