using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>One row of the log viewer (a component of the row template): the record's short prefix and first message
/// line, shown literally in the level's colour, over a background that marks the selected row. Main thread.</summary>
public sealed class LogRecordView : Behaviour
{
    public const int MaxRecordLength = 500;
    private const string Truncated = " [TRUNCATED]";

    public Image? background;
    public Text? text;
    private int itemIndex;

    /// <summary>A row was pressed: its item index. Shared by all rows.</summary>
    public static event Action<int>? SelectedEvent;

    public int ItemIndex => itemIndex;

    /// <summary>Shows <paramref name="rowText"/> (see <see cref="RowText"/>) for item <paramref name="index"/>.</summary>
    public void SetData(int index, LogRecord record, string rowText, Color backgroundColor)
    {
        itemIndex = index;
        if (text is not null)
        {
            // Rows show the text as it stands: markup in a log line is not the viewer's.
            text.RichText = false;
            text.Value = rowText;
            text.Color = GetColorByLevel(record.Level);
        }
        SetBackground(backgroundColor);
    }

    public void SetBackground(Color color)
    {
        if (background is not null) background.Color = color;
    }

    /// <summary>The row's button: tells the viewer which item was picked.</summary>
    public void InvokeSelected() => SelectedEvent?.Invoke(itemIndex);

    public static Color GetColorByLevel(LogLevel level) => level switch
    {
        LogLevel.Error or LogLevel.Exception => new Color(1, 0, 0, 1),
        LogLevel.Assert => new Color(0.5f, 0.5f, 0.5f, 1),
        LogLevel.Warning => new Color(1, 0.5f, 0, 1),
        LogLevel.Info or LogLevel.Debug => new Color(1, 1, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, null),
    };

    /// <summary>The row's plain text: prefix and first message line, the line cut to <see cref="MaxRecordLength"/>
    /// characters (the prefix is not counted).</summary>
    public static string RowText(LogRecord record)
    {
        string line = FirstLine(TA.CleanStackTrace(record.MsgOrException?.ToString()));
        return line.Length > MaxRecordLength
            ? string.Concat(record.ShortPrefix(), line.AsSpan(0, MaxRecordLength - Truncated.Length), Truncated)
            : record.ShortPrefix() + line;
    }

    /// <summary>The text up to the first line break.</summary>
    public static string FirstLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        int nl = text.AsSpan().IndexOfAny('\r', '\n');
        return nl < 0 ? text : text[..nl];
    }

    /// <summary>The span up to the first line break (no copy).</summary>
    internal static ReadOnlySpan<char> FirstLineSpan(string? text)
    {
        if (string.IsNullOrEmpty(text)) return default;
        int nl = text.AsSpan().IndexOfAny('\r', '\n');
        return nl < 0 ? text : text.AsSpan(0, nl);
    }
}
