using System.Text;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The log viewer's model: which cached records are listed (starting number, search over first lines, level
/// filters) and the detail text of the selected record. Log text and search terms are shown literally.
/// </summary>
public sealed class LogDisplay
{
    public const string NoRecordsMessage = "No log results found!";

    private readonly LogRecord noRecordsFound = new() { Level = LogLevel.Info, MsgOrException = NoRecordsMessage, RecordNum = LogRecord.UnknownFrame, Time = LogRecord.UnknownTime, Frame = LogRecord.UnknownFrame };
    private readonly List<LogRecord> records = new();

    // A new viewer lists only errors until the filters change.
    private bool hideMessages = true, hideWarnings = true, hideErrors;
    private int fromLine;
    private int selectedRecordIndex = -1;

    public Color HighlightColor { get; set; } = new(1, 1, 0, 1);
    public string SearchListTerm { get; set; } = string.Empty;
    public string SearchRecordTerm { get; set; } = string.Empty;

    public IReadOnlyList<LogRecord> Records => records;
    public int FromLine => fromLine;
    public bool HideMessages => hideMessages;
    public bool HideWarnings => hideWarnings;
    public bool HideErrors => hideErrors;

    public int SelectedRecordIndex
    {
        get => selectedRecordIndex;
        set => selectedRecordIndex = value;
    }

    public bool IsPlaceholder(LogRecord record) => ReferenceEquals(record, noRecordsFound);

    public void ToggleFilterMessages() => hideMessages = !hideMessages;
    public void ToggleFilterWarnings() => hideWarnings = !hideWarnings;
    public void ToggleFilterErrors() => hideErrors = !hideErrors;

    /// <summary>Reads the starting-number field: a positive number is kept; anything else lists all and returns the
    /// text the field should show then (empty).</summary>
    public string ReadFromLine(string? text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            fromLine = n;
            return text!;
        }
        fromLine = 0;
        return string.Empty;
    }

    /// <summary>Rebuilds the listed records from <paramref name="all"/> (oldest first) and clears the selection.</summary>
    public void UpdateRecordsList(IReadOnlyList<LogRecord> all)
    {
        records.Clear();
        selectedRecordIndex = -1;
        int skip = all.Count == 0 ? 0 : Math.Clamp(fromLine - all[0].RecordNum, 0, all.Count);
        string term = SearchListTerm;
        for (int i = skip; i < all.Count; i++)
        {
            LogRecord r = all[i];
            if (!LevelShown(r.Level)) continue;
            if (term.Length > 0 && !LogRecordView.FirstLine(r.MsgOrException?.ToString()).Contains(term, StringComparison.OrdinalIgnoreCase)) continue;
            records.Add(r);
        }
        if (records.Count == 0) records.Add(noRecordsFound);
    }

    private bool LevelShown(LogLevel level) => level switch
    {
        LogLevel.Info or LogLevel.Debug => !hideMessages,
        LogLevel.Warning => !hideWarnings,
        _ => !hideErrors,
    };

    /// <summary>The detail view's rich text for the selected record, empty without a valid selection.</summary>
    public string RecordViewText()
    {
        if (selectedRecordIndex < 0 || selectedRecordIndex >= records.Count) return string.Empty;
        LogRecord r = records[selectedRecordIndex];
        string text = r.LongPrefix() + TA.CleanStackTrace(r.MsgOrException?.ToString());
        string term = SearchRecordTerm.Length > 0 ? SearchRecordTerm : SearchListTerm;
        return Highlight(text, term, "#" + HighlightColor.ToHtmlStringRGBA(), "#" + LogRecordView.GetColorByLevel(r.Level).ToHtmlStringRGBA());
    }

    /// <summary>Shows <paramref name="text"/> literally in <paramref name="colorHex"/>, with each occurrence of
    /// <paramref name="term"/> (any case) in <paramref name="highlightHex"/>, in one pass over the text.</summary>
    public static string Highlight(string text, string? term, string highlightHex, string colorHex)
    {
        var sb = new StringBuilder(text.Length + 64);
        sb.Append("<color=").Append(colorHex).Append('>');
        int at = 0;
        if (!string.IsNullOrEmpty(term))
        {
            for (int hit = text.IndexOf(term, StringComparison.OrdinalIgnoreCase); hit >= 0; hit = text.IndexOf(term, at, StringComparison.OrdinalIgnoreCase))
            {
                sb.Append(TextLayout.Literal(text[at..hit]));
                sb.Append("<color=").Append(highlightHex).Append('>').Append(TextLayout.Literal(text.Substring(hit, term.Length))).Append("</color>");
                at = hit + term.Length;
            }
        }
        sb.Append(TextLayout.Literal(text[at..]));
        return sb.Append("</color>").ToString();
    }

    /// <summary>The text form of every listed record, one a line.</summary>
    public string AllRecordsText() => string.Join("\n", records.Select(r => r.ToString()));

    /// <summary>The text form of the selected record, or null without a selection.</summary>
    public string? SelectedRecordText() =>
        selectedRecordIndex >= 0 && selectedRecordIndex < records.Count ? records[selectedRecordIndex].ToString() : null;

    /// <summary>The starting number that lists only records logged after the last of <paramref name="all"/>; null
    /// when there is none.</summary>
    public static int? ClearFromLine(IReadOnlyList<LogRecord> all) => all.Count == 0 ? null : all[^1].RecordNum + 1;
}
