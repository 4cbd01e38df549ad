using System.Numerics;

namespace Engine.UI;

/// <summary>Places its active children (those not ignoring layout) in a row or column: padding, spacing and alignment,
/// child sizes from their minimum, preferred and flexible sizes when it controls them, with the extra space shared by
/// flexible weight (forced expansion gives every child a weight of at least 1). Runs in the layout pass. Units are
/// canvas units. An object's first layout group places its children; a second one is logged and places nothing. Main
/// thread.</summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset padding;
    private float spacing;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private bool childControlWidth = true, childControlHeight = true;
    private bool childForceExpandWidth = true, childForceExpandHeight = true;

    /// <summary>Space kept free inside the group's edges (default 0 all round).</summary>
    public RectOffset Padding { get => padding; set => RectTransform.SetLayoutInput(this, ref padding, value); }

    /// <summary>Space between neighbouring children along the main axis (default 0; negative overlaps them).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite.</exception>
    public float Spacing { get => spacing; set => RectTransform.SetLayoutInput(this, ref spacing, LayoutErrors.Finite(this, "spacing", MainAxis, value)); }

    /// <summary>Where children that do not fill the group sit in it (default
    /// <see cref="TextAnchor.UpperLeft"/>).</summary>
    public TextAnchor ChildAlignment { get => childAlignment; set => RectTransform.SetLayoutInput(this, ref childAlignment, value); }

    /// <summary>Whether the group sets its children's widths from their layout sizes (default true); false only places
    /// them at their own widths.</summary>
    public bool ChildControlWidth { get => childControlWidth; set => RectTransform.SetLayoutInput(this, ref childControlWidth, value); }

    /// <summary>Whether the group sets its children's heights from their layout sizes (default true); false only places
    /// them at their own heights.</summary>
    public bool ChildControlHeight { get => childControlHeight; set => RectTransform.SetLayoutInput(this, ref childControlHeight, value); }

    /// <summary>Whether every child takes a share of the extra width, as a flexible weight of at least 1 (default
    /// true).</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => RectTransform.SetLayoutInput(this, ref childForceExpandWidth, value); }

    /// <summary>Whether every child takes a share of the extra height, as a flexible weight of at least 1 (default
    /// true).</summary>
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => RectTransform.SetLayoutInput(this, ref childForceExpandHeight, value); }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        ReportSecondGroup();
        RectTransform.SetLayoutDirty(this);
    }
    /// <inheritdoc/>
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);

    /// <summary>The axis the children follow one another along: <see cref="Axis.Vertical"/> for a column (top to
    /// bottom), <see cref="Axis.Horizontal"/> for a row (left to right). On the other axis each child fills or aligns
    /// in the group on its own.</summary>
    protected abstract Axis MainAxis { get; }

    /// <summary>Whether the children follow one another along <paramref name="axis"/> (rather than each lying across
    /// it).</summary>
    internal bool IsMainAxis(Axis axis) => axis == MainAxis;

    /// <summary>The totals the last calculation found along each axis, padding and spacing included.</summary>
    internal Vector2 TotalMin, TotalPreferred, TotalFlexible;
    internal readonly List<RectTransform> Items = new();

    /// <summary>Whether this group sets its children's sizes along <paramref name="axis"/> (not only their
    /// places).</summary>
    internal bool ControlsSize(Axis axis) => axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;

    // The pass reads an object's first layout group: a second one places nothing, which is said when it is enabled.
    private void ReportSecondGroup()
    {
        if (GetComponent<LayoutGroup>() is not { } first || first == this) return;
        Log.Error($"{GetType().Name} on {Quote.Value(LayoutErrors.PathOf(this))}: the object's first layout group, a {first.GetType().Name}, " +
                  $"places its children ({first.MainAxis.Name()}); this second one ({MainAxis.Name()}) cannot place them too and places nothing");
    }

    /// <summary>Whether <paramref name="rt"/> is one of the items now (active, a rectangle, not ignoring
    /// layout).</summary>
    internal static bool IsItem(Transform c, out RectTransform? rt)
    {
        rt = null;
        if (!c.GameObject.ActiveInHierarchy || c.GameObject.GetComponent<RectTransform>() is not { } r) return false;
        if (c.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true }) return false;
        rt = r;
        return true;
    }

    internal void CollectItems()
    {
        Items.Clear();
        IReadOnlyList<Transform> kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (IsItem(kids[i], out RectTransform? rt)) Items.Add(rt!);
        }
    }

    // The item sizes measure this group's children alone; shared with a copy, the last group measured would win.
    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => itemMin = itemPref = itemFlex = [];

    private bool Expand(Axis axis) => axis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
    private int Pad(Axis axis) => axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
    private int PadStart(Axis axis) => axis == Axis.Horizontal ? Padding.Left : Padding.Top;

    private void ChildSizes(RectTransform child, Axis axis, out float min, out float pref, out float flex)
    {
        if (!ControlsSize(axis))
        {
            min = pref = child.Size.Along(axis);
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expand(axis)) flex = MathF.Max(flex, 1f);
    }

    // Each item's sizes as the last calculation along an axis found them, read again by the placing that follows.
    private float[] itemMin = [], itemPref = [], itemFlex = [];

    /// <summary>Gathers the children's sizes along <paramref name="axis"/>. With <paramref name="changed"/> (a pass
    /// over some children only) an item not listed keeps the sizes the last calculation found for it; without
    /// <paramref name="collect"/> the items are those of the last calculation.</summary>
    internal void CalcAlongAxis(Axis axis, List<RectTransform>? changed = null, bool collect = true)
    {
        if (collect) CollectItems();
        if (itemMin.Length < Items.Count)
        {
            int n = Math.Max(Items.Count, 2 * itemMin.Length);
            itemMin = new float[n];
            itemPref = new float[n];
            itemFlex = new float[n];
        }
        float pad = Pad(axis);
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        bool across = !IsMainAxis(axis);
        for (int i = 0; i < Items.Count; i++)
        {
            RectTransform child = Items[i];
            float min, pref, flex;
            if (changed is null || changed.Contains(child) || !child.TryLaidSizes(this, axis, out min, out pref, out flex))
            {
                ChildSizes(child, axis, out min, out pref, out flex);
                child.KeepLaidSizes(this, axis, min, pref, flex);
            }
            itemMin[i] = min;
            itemPref[i] = pref;
            itemFlex[i] = flex;
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
        }
        if (!across && Items.Count > 0)
        {
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        TotalMin = TotalMin.WithAlong(axis, totalMin);
        TotalPreferred = TotalPreferred.WithAlong(axis, MathF.Max(totalMin, totalPref));
        TotalFlexible = TotalFlexible.WithAlong(axis, totalFlex);
    }

    internal void SetAlongAxis(Axis axis)
    {
        RectTransform self = this.Rect();
        Rect selfRect = self.Rect;
        float size = self.Size.Along(axis);
        float align = axis == Axis.Horizontal ? AnchorX.H(ChildAlignment) : AnchorX.V(ChildAlignment);
        bool control = ControlsSize(axis);
        if (!IsMainAxis(axis))
        {
            float inner = size - Pad(axis);
            for (int i = 0; i < Items.Count; i++)
            {
                RectTransform child = Items[i];
                float min = itemMin[i], pref = itemPref[i], flex = itemFlex[i];
                // A group narrower than a child's minimum leaves it at that minimum, as along the main axis.
                float required = MathF.Max(min, MathF.Min(inner, flex > 0 ? size : pref));
                float start = StartOffset(axis, required, size, align);
                if (control) Place(child, axis, start, required, selfRect);
                else Place(child, axis, start + (required - child.Size.Along(axis)) * align, null, selfRect);
            }
            return;
        }
        float totalMin = TotalMin.Along(axis), totalPref = TotalPreferred.Along(axis), totalFlex = TotalFlexible.Along(axis);
        float pos = PadStart(axis);
        float multiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - Pad(axis), size, align);
            else multiplier = surplus / totalFlex;
        }
        float lerp = totalMin != totalPref ? MathX.Clamp01((size - totalMin) / (totalPref - totalMin)) : 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            RectTransform child = Items[i];
            float min = itemMin[i], pref = itemPref[i], flex = itemFlex[i];
            float childSize = min + (pref - min) * lerp + flex * multiplier;
            if (control) Place(child, axis, pos, childSize, selfRect);
            else Place(child, axis, pos + (childSize - child.Size.Along(axis)) * align, null, selfRect);
            pos += childSize + Spacing;
        }
    }

    // A child already in place is left untouched: most children of a group only keep their place in a pass.
    private static void Place(RectTransform child, Axis axis, float pos, float? size, in Rect parentRect)
    {
        if (!child.IsPlaced(axis, pos, size, parentRect)) LayoutUtility.SetChildAlongAxis(child, axis, pos, size);
    }

    private float StartOffset(Axis axis, float requiredWithoutPadding, float available, float align)
    {
        float required = requiredWithoutPadding + Pad(axis);
        return PadStart(axis) + (available - required) * align;
    }
}
