using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>The log viewer's recycling list: binds the listed records to the few row objects it keeps, and paints
/// the selected row. Row texts are kept per listed record, so scrolling back over seen rows builds no text. Main
/// thread.</summary>
public sealed class LogDisplayScrollAdapter : RecyclingListView
{
    /// <summary>The row colours (template data).</summary>
    public sealed class LogDisplayParams
    {
        public Color NormalItemColor = new(0, 0, 0, 1);
        public Color SelectedItemColor = new(0.33f, 0.33f, 0.33f, 1);
    }

    /// <summary>A row object and the view found among its children when it was made.</summary>
    public sealed class LogRecordViewHolder(RectTransform root, LogRecordView? view)
    {
        public RectTransform Root { get; } = root;
        public LogRecordView? View { get; } = view;
    }

    public LogDisplayParams Params = new();

    private IReadOnlyList<LogRecord> data = [];
    private string?[] rowTexts = [];
    private int selectedIndex = int.MinValue;
    private Dictionary<RectTransform, LogRecordViewHolder> holders = new();

    /// <summary>The selected item, <see cref="int.MinValue"/> for none.</summary>
    public int SelectedIndex => selectedIndex;

    /// <summary>Row objects made so far (they are reused as the list scrolls).</summary>
    public int RowsCreated => holders.Count;

    /// <summary>The view of every row object, shown or not.</summary>
    public IEnumerable<LogRecordViewHolder> Holders => holders.Values;

    /// <summary>Lists <paramref name="records"/> from the top with no selection.</summary>
    public void SetData(IReadOnlyList<LogRecord> records)
    {
        data = records;
        if (rowTexts.Length < records.Count) rowTexts = new string?[Math.Max(records.Count, rowTexts.Length * 2)];
        else Array.Clear(rowTexts);
        selectedIndex = int.MinValue;
        SetItemCount(records.Count);
    }

    /// <summary>Empties the list.</summary>
    public void Clear() => SetData([]);

    /// <summary>Paints the old selected row normal and the new one selected, where they are on screen.</summary>
    public void Select(int index)
    {
        int old = selectedIndex;
        selectedIndex = index;
        Paint(old, Params.NormalItemColor);
        Paint(index, Params.SelectedItemColor);
    }

    private void Paint(int index, Color color)
    {
        foreach (var (row, shown) in VisibleRows)
            if (shown == index && holders.TryGetValue(row, out LogRecordViewHolder? h)) h.View?.SetBackground(color);
    }

    // A copy starts with its own rows and data; only the colours come from the template.
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        holders = new Dictionary<RectTransform, LogRecordViewHolder>();
        data = [];
        rowTexts = [];
        selectedIndex = int.MinValue;
        Params = new LogDisplayParams { NormalItemColor = Params.NormalItemColor, SelectedItemColor = Params.SelectedItemColor };
    }

    protected override void OnCreateItem(RectTransform row) => holders[row] = new LogRecordViewHolder(row, row.GetComponentInChildren<LogRecordView>(true));

    protected override void OnBindItem(RectTransform row, int index)
    {
        if (index >= data.Count || !holders.TryGetValue(row, out LogRecordViewHolder? h) || h.View is not { } view) return;
        LogRecord record = data[index];
        string text = rowTexts[index] ??= LogRecordView.RowText(record);
        view.SetData(index, record, text, index == selectedIndex ? Params.SelectedItemColor : Params.NormalItemColor);
    }
}
