using Engine;

namespace Tarvox.Tarvlib;

/// <summary>One row of the log viewer: the record's short prefix and first message line in the level's colour.</summary>
public static class LogRecordView
{
    public const int MaxRecordLength = 500;
    private const string Truncated = " [TRUNCATED]";

    public static readonly Color NormalItemColor = new(0, 0, 0, 1);
    public static readonly Color SelectedItemColor = new(0.33f, 0.33f, 0.33f, 1);

    public static Color GetColorByLevel(LogLevel level) => level switch
    {
        LogLevel.Error or LogLevel.Exception => new Color(1, 0, 0, 1),
        LogLevel.Assert => new Color(0.5f, 0.5f, 0.5f, 1),
        LogLevel.Warning => new Color(1, 0.5f, 0, 1),
        LogLevel.Info or LogLevel.Debug => new Color(1, 1, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, null),
    };

    /// <summary>The row's plain text (shown literally): prefix and first message line, cut to
    /// <see cref="MaxRecordLength"/> characters.</summary>
    public static string RowText(LogRecord record)
    {
        string text = record.ShortPrefix() + FirstLine(TA.CleanStackTrace(record.MsgOrException?.ToString()));
        return text.Length > MaxRecordLength ? string.Concat(text.AsSpan(0, MaxRecordLength - Truncated.Length), Truncated) : text;
    }

    /// <summary>The text up to the first line break.</summary>
    public static string FirstLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        int nl = text.AsSpan().IndexOfAny('\r', '\n');
        return nl < 0 ? text : text[..nl];
    }
}
