using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// The admin panel's log viewer screen (a component of its template): the cached log records one line each in a
/// recycling list, with level filters, a search over first lines, a starting record number, and the selected
/// record in a detail view that highlights a search term and may wrap words. Log text and search terms are shown
/// literally. The list is a snapshot taken at each refill. Main thread.
/// </summary>
public sealed class LogDisplay : Behaviour
{
    public const string NoRecordsMessage = "No log results found!";

    public LogDisplayScrollAdapter? adapter;
    public Text? selectedRecordText;
    public InputField? searchListInputField;
    public Text? filterMessagesButtonLabel;
    public Text? filterWarningsButtonLabel;
    public Text? filterErrorsButtonLabel;
    public InputField? fromLineInputField;
    public ScrollRect? logRecordScrollRect;
    public ContentSizeFitter? selectedRecordContentSizeFitter;
    public RectTransform? logRecordVerticalScrollbarRect;
    public InputField? searchRecordInputField;
    public Toggle? recordViewWrapToggle;
    public Color highlightColor = new(1, 1, 0, 1);

    private List<LogRecord> records = new();
    private LogRecord noRecordsFound = null!;
    private int selectedRecordIndex = -1;
    private int fromLine;
    // A new viewer lists only errors until the filters change.
    private bool hideMessages = true, hideWarnings = true, hideErrors;
    private Action? openWhenInitialized;
    private StringBuilder highlight = new();

    public IReadOnlyList<LogRecord> Records => records;
    public int SelectedRecordIndex => selectedRecordIndex;
    public int FromLine => fromLine;

    public bool IsPlaceholder(LogRecord record) => ReferenceEquals(record, noRecordsFound);

    private static LogInterceptionService? Logs => TServices.Get<LogInterceptionService>(false).OrNull();

    // The terms and the wrap setting live in the log-interception service for the run (stored on quit), the
    // starting number in the state service; without them nothing is kept.
    private string StoredListTerm
    {
        get => Logs?.AdminUILogsSearchListTermState?.Value ?? string.Empty;
        set => Logs?.AdminUILogsSearchListTermState?.Value = value;
    }

    private string StoredRecordTerm
    {
        get => Logs?.AdminUILogsSearchRecordTermState?.Value ?? string.Empty;
        set => Logs?.AdminUILogsSearchRecordTermState?.Value = value;
    }

    private bool StoredWrap
    {
        get => Logs?.AdminUILogsRecordViewWrapState?.Value ?? false;
        set => Logs?.AdminUILogsRecordViewWrapState?.Value = value;
    }

    private static StateService? State => TServices.Get<StateService>(false).OrNull();

    private int StoredFromLine
    {
        get => State?.AdminUILogsSearchFromLine ?? 0;
        set => State?.AdminUILogsSearchFromLine = value;
    }

    private string ListTerm => searchListInputField?.Text ?? string.Empty;
    private string RecordTerm => searchRecordInputField?.Text ?? string.Empty;

    protected override void Awake()
    {
        records = new List<LogRecord>();
        highlight = new StringBuilder();
        noRecordsFound = new LogRecord
        {
            Level = LogLevel.Info, MsgOrException = NoRecordsMessage, RecordNum = LogRecord.UnknownFrame, Time = LogRecord.UnknownTime,
            Frame = LogRecord.UnknownFrame,
        };
        if (searchListInputField is { } list)
        {
            list.OnValueChanged.AddListener(OnSearchListChanged);
            list.Text = StoredListTerm;
        }
        if (fromLineInputField is { } from)
        {
            from.OnEndEdit.AddListener(_ => ReadFromLine());
            from.SetTextWithoutNotify(StoredFromLine.ToString(CultureInfo.InvariantCulture));
        }
        ReadFromLine();
        if (searchRecordInputField is { } rec)
        {
            rec.OnValueChanged.AddListener(OnSearchRecordChanged);
            rec.Text = StoredRecordTerm;
        }
        recordViewWrapToggle?.OnValueChanged.AddListener(OnWrapToggled);
        SetRecordViewWordWrapping(StoredWrap);
        fromLineInputField?.OnValueChanged.AddListener(_ => OnFromLineChanged());
        StrikeLabels();
    }

    protected override void OnEnable() => LogRecordView.SelectedEvent += OnRecordSelected;

    protected override void OnDisable() => LogRecordView.SelectedEvent -= OnRecordSelected;

    /// <summary>Shows the viewer and fills it (once the list view is ready).</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        if (adapter is null || adapter.IsInitialized)
        {
            Repopulate();
            return;
        }
        if (openWhenInitialized is not null) return;
        openWhenInitialized = () =>
        {
            adapter.Initialized -= openWhenInitialized;
            openWhenInitialized = null;
            Repopulate();
        };
        adapter.Initialized += openWhenInitialized;
    }

    /// <summary>Hides the viewer and lets go of the listed records.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        records.Clear();
        selectedRecordIndex = -1;
        adapter?.Clear();
        if (selectedRecordText is not null) selectedRecordText.Value = string.Empty;
    }

    /// <summary>Rebuilds the list, clears the selection and the detail view, and hands the list to the list view.</summary>
    public void Repopulate()
    {
        UpdateRecordsList();
        selectedRecordIndex = -1;
        UpdateRecordView();
        if (adapter is { IsInitialized: true }) adapter.SetData(records);
    }

    /// <summary>The cached records from the starting number on, whose first line holds the search text (any case),
    /// of the levels shown; the placeholder alone when none is left.</summary>
    private void UpdateRecordsList()
    {
        records.Clear();
        List<LogRecord> all = Logs?.GetAllRecords() ?? [];
        int skip = all.Count == 0 ? 0 : Math.Clamp(fromLine - all[0].RecordNum, 0, all.Count);
        string term = ListTerm;
        for (int i = skip; i < all.Count; i++)
        {
            LogRecord r = all[i];
            if (!LevelShown(r.Level)) continue;
            if (term.Length > 0 && !LogRecordView.FirstLineSpan(r.MsgOrException?.ToString()).Contains(term, StringComparison.OrdinalIgnoreCase))
                continue;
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

    private void OnRecordSelected(int index)
    {
        selectedRecordIndex = index;
        adapter?.Select(index);
        UpdateRecordView();
    }

    /// <summary>Selects the listed record at <paramref name="index"/> as its row's button does.</summary>
    public void Select(int index) => OnRecordSelected(index);

    /// <summary>Shows the selected record in the detail view (empty without one).</summary>
    private void UpdateRecordView()
    {
        if (selectedRecordText is null) return;
        selectedRecordText.RichText = true;
        selectedRecordText.Value = RecordViewText();
        if (logRecordScrollRect is not null) logRecordScrollRect.HorizontalNormalizedPosition = 0;
    }

    /// <summary>The detail view's rich text for the selected record, empty without a valid selection.</summary>
    public string RecordViewText()
    {
        if (selectedRecordIndex < 0 || selectedRecordIndex >= records.Count) return string.Empty;
        LogRecord r = records[selectedRecordIndex];
        string text = r.LongPrefix() + TA.CleanStackTrace(r.MsgOrException?.ToString());
        string term = RecordTerm.Length > 0 ? RecordTerm : ListTerm;
        return Highlight(highlight, text, term, "#" + highlightColor.ToHtmlStringRGBA(), "#" + LogRecordView.GetColorByLevel(r.Level).ToHtmlStringRGBA());
    }

    /// <summary>Shows <paramref name="text"/> literally in <paramref name="colorHex"/>, with each occurrence of
    /// <paramref name="term"/> (any case) in <paramref name="highlightHex"/>, in one pass over the text.</summary>
    public static string Highlight(StringBuilder sb, string text, string? term, string highlightHex, string colorHex)
    {
        sb.Clear();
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

    private void OnSearchListChanged(string term)
    {
        if (string.Equals(term, StoredListTerm, StringComparison.Ordinal)) return;
        StoredListTerm = term;
        Repopulate();
    }

    private void OnSearchRecordChanged(string term)
    {
        if (string.Equals(term, StoredRecordTerm, StringComparison.Ordinal)) return;
        StoredRecordTerm = term;
        UpdateRecordView();
    }

    private void OnFromLineChanged()
    {
        ReadFromLine();
        Repopulate();
        StoredFromLine = fromLine;
    }

    /// <summary>Reads the starting-number field: a positive number is kept; anything else lists all and empties
    /// the field.</summary>
    private void ReadFromLine()
    {
        string text = fromLineInputField?.Text ?? string.Empty;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            fromLine = n;
            return;
        }
        fromLine = 0;
        fromLineInputField?.SetTextWithoutNotify(string.Empty);
    }

    private void OnWrapToggled(bool wrap)
    {
        if (wrap != StoredWrap) SetRecordViewWordWrapping(wrap);
    }

    /// <summary>Wraps the detail text's words (no horizontal scrolling, clear of the vertical bar) or lets its lines
    /// run long (scrolling sideways).</summary>
    public void SetRecordViewWordWrapping(bool wrap)
    {
        StoredWrap = wrap;
        if (selectedRecordText is not null) selectedRecordText.WordWrap = wrap;
        if (logRecordScrollRect is not null) logRecordScrollRect.Horizontal = !wrap;
        if (selectedRecordContentSizeFitter is not null)
            selectedRecordContentSizeFitter.HorizontalFit = wrap ? FitMode.Unconstrained : FitMode.PreferredSize;
        recordViewWrapToggle?.SetIsOnWithoutNotify(wrap);
        if (!wrap) return;
        if (logRecordScrollRect is not null) logRecordScrollRect.HorizontalNormalizedPosition = 0;
        if (selectedRecordText?.Transform is { } t && t.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            float bar = logRecordVerticalScrollbarRect?.Size.X ?? 0;
            rt.OffsetMin = new System.Numerics.Vector2(0, rt.OffsetMin.Y);
            rt.OffsetMax = new System.Numerics.Vector2(-bar, rt.OffsetMax.Y);
        }
    }

    public void ToggleFilterMessages() => ToggleFilter(ref hideMessages);
    public void ToggleFilterWarnings() => ToggleFilter(ref hideWarnings);
    public void ToggleFilterErrors() => ToggleFilter(ref hideErrors);

    private void ToggleFilter(ref bool hide)
    {
        hide = !hide;
        StrikeLabels();
        Repopulate();
    }

    private void StrikeLabels()
    {
        Strike(filterMessagesButtonLabel, hideMessages);
        Strike(filterWarningsButtonLabel, hideWarnings);
        Strike(filterErrorsButtonLabel, hideErrors);
    }

    private static void Strike(Text? label, bool hidden)
    {
        if (label is not null) label.FontStyle = hidden ? FontStyles.Strikethrough : FontStyles.Normal;
    }

    /// <summary>Lists only records logged from now on.</summary>
    public void ClearRecords()
    {
        List<LogRecord> all = Logs?.GetAllRecords() ?? [];
        if (all.Count == 0) return;
        // Through the field's change, which reads, refills and stores the number.
        string next = (all[^1].RecordNum + 1).ToString(CultureInfo.InvariantCulture);
        if (fromLineInputField is not null) fromLineInputField.Text = next;
        else
        {
            fromLine = all[^1].RecordNum + 1;
            Repopulate();
            StoredFromLine = fromLine;
        }
    }

    /// <summary>The text form of every listed record, one a line, to the clipboard.</summary>
    public void CopyAllRecordsText() => CopyOrShareText(string.Join("\n", records.Select(r => r.ToString())));

    /// <summary>The text form of the selected record to the clipboard; nothing without a selection.</summary>
    public void CopySelectedRecordText()
    {
        if (selectedRecordIndex < 0 || selectedRecordIndex >= records.Count) return;
        CopyOrShareText(records[selectedRecordIndex].ToString());
    }

    /// <summary>Closes the admin modal that holds the viewer, which closes the viewer.</summary>
    public void CloseModal() => TServices.Get<AdminService>(false).OrNull()?.adminCanvas.HideModal();

    public static void CopyOrShareText(string text) => NativeSharingUtil.ShareText(text, AppInfo.friendly_name ?? string.Empty);
}
