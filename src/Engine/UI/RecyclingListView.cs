using System.Numerics;

namespace Engine.UI;

/// <summary>A vertical list of many rows that keeps only enough row objects to fill its scroll view's viewport (plus
/// two), copying <see cref="ItemTemplate"/> as needed and rebinding rows as they scroll into view. Subclasses fill rows
/// in <see cref="OnBindItem"/>. Rows have the fixed height <see cref="ItemHeight"/>. Put it on a
/// <see cref="ScrollRect"/>. Main thread.</summary>
public class RecyclingListView : Behaviour
{
    private readonly List<(RectTransform Row, int Index)> rows = new();
    private ScrollRect? scroll;
    private int count;

    /// <summary>The row copied for each row object (hidden at start); the list shows nothing without one.</summary>
    public RectTransform? ItemTemplate { get; set; }

    /// <summary>Height of every row, canvas units (default 40).</summary>
    public float ItemHeight { get; set; } = 40f;

    /// <summary>Space between rows, canvas units (default 0).</summary>
    public float Spacing { get; set; }

    /// <summary>True once the view found its scroll view and template (after its start).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Raised once when the view is ready to take items.</summary>
    public event Action? Initialized;

    /// <summary>The rows shown now with the item index each shows.</summary>
    public IReadOnlyList<(RectTransform Row, int Index)> VisibleRows => rows;

    /// <inheritdoc/>
    protected internal override void Start()
    {
        scroll = GetComponent<ScrollRect>();
        if (ItemTemplate is { } t) t.GameObject.SetActive(false);
        IsInitialized = scroll?.Content is not null && ItemTemplate is not null;
        // A count given before the list started had no scroll view to size yet.
        if (IsInitialized && count > 0) SetItemCount(count, keepPosition: true);
        if (IsInitialized) Initialized?.Invoke();
    }

    /// <summary>Sets how many items the list has and rebinds the visible rows; scrolls to the top unless
    /// <paramref name="keepPosition"/>.</summary>
    public void SetItemCount(int itemCount, bool keepPosition = false)
    {
        count = Math.Max(0, itemCount);
        if (scroll?.Content is not { } content) return;
        float h = count * (ItemHeight + Spacing) - (count > 0 ? Spacing : 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, h);
        if (!keepPosition) content.AnchoredPosition = Vector2.Zero;
        foreach (var (row, _) in rows) row.GameObject.SetActive(false);
        Refresh();
    }

    /// <summary>Rebinds every visible row (call after the data changed).</summary>
    public void Refresh()
    {
        for (int i = 0; i < rows.Count; i++) rows[i] = (rows[i].Row, -1);
        LateUpdate();
    }

    /// <summary>Scrolls so that item <paramref name="index"/> is at the top.</summary>
    public void ScrollToItem(int index)
    {
        if (scroll?.Content is not { } content) return;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(index, 0, Math.Max(0, count - 1)) * (ItemHeight + Spacing));
        LateUpdate();
    }

    // The copied row table still names the template's rows: take over the copies made along with the content.
    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        IReadOnlyList<Transform>? copies = scroll?.Content?.Transform.Children;
        int kept = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            int at = rows[i].Row.Transform.SiblingIndex;
            if (copies is not null && at < copies.Count && copies[at].GameObject.GetComponent<RectTransform>() is { } mine) rows[kept++] = (mine, -1);
        }
        rows.RemoveRange(kept, rows.Count - kept);
    }

    /// <summary>Fills <paramref name="row"/> for item <paramref name="index"/>.</summary>
    protected virtual void OnBindItem(RectTransform row, int index) { }

    /// <summary>Called once for each new row object.</summary>
    protected virtual void OnCreateItem(RectTransform row) { }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (scroll?.Content is not { } content || ItemTemplate is null) return;
        float stride = ItemHeight + Spacing;
        float top = MathF.Max(0f, content.AnchoredPosition.Y);
        float viewH = scroll.ViewRect.Size.Y;
        int first = (int)(top / stride);
        int needed = Math.Min(count, (int)MathF.Ceiling(viewH / stride) + 2);
        while (rows.Count < needed)
        {
            RectTransform row = GameObject.Instantiate(ItemTemplate, content.Transform);
            row.GameObject.Name = ItemTemplate.GameObject.Name;
            OnCreateItem(row);
            rows.Add((row, -1));
        }
        for (int i = 0; i < rows.Count; i++)
        {
            int index = first + i;
            var (row, shown) = rows[i];
            bool visible = i < needed && index < count;
            if (row.GameObject.ActiveSelf != visible) row.GameObject.SetActive(visible);
            if (!visible) continue;
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(0, ItemHeight);
            row.AnchoredPosition = new Vector2(0, -index * stride);
            if (shown == index) continue;
            rows[i] = (row, index);
            OnBindItem(row, index);
        }
    }
}
