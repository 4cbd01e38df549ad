namespace Engine.UI;

/// <summary>
/// Places its active children (those not ignoring layout) in a row or column: padding, spacing and alignment, child
/// sizes from their minimum, preferred and flexible sizes when it controls them, with the extra space shared by
/// flexible weight (forced expansion gives every child a weight of at least 1). Runs in the layout pass.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset padding;
    private float spacing;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private bool childControlWidth = true, childControlHeight = true;
    private bool childForceExpandWidth = true, childForceExpandHeight = true;

    public RectOffset Padding { get => padding; set => RectTransform.SetLayoutInput(this, ref padding, value); }
    public float Spacing { get => spacing; set => RectTransform.SetLayoutInput(this, ref spacing, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => RectTransform.SetLayoutInput(this, ref childAlignment, value); }
    public bool ChildControlWidth { get => childControlWidth; set => RectTransform.SetLayoutInput(this, ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => RectTransform.SetLayoutInput(this, ref childControlHeight, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => RectTransform.SetLayoutInput(this, ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => RectTransform.SetLayoutInput(this, ref childForceExpandHeight, value); }

    protected internal override void OnEnable() => RectTransform.SetLayoutDirty(this);
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);

    /// <summary>True for a column (children top to bottom), false for a row (left to right).</summary>
    protected abstract bool IsVertical { get; }

    internal float[] TotalMin = new float[2], TotalPreferred = new float[2], TotalFlexible = new float[2];
    internal readonly List<RectTransform> Items = new();

    /// <summary>Whether <paramref name="rt"/> is one of the items now (active, a rectangle, not ignoring layout).</summary>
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

    // The totals measure this group's children alone; shared with a copy, the last group measured would win.
    protected internal override void OnCloned(Component source)
    {
        TotalMin = new float[2];
        TotalPreferred = new float[2];
        TotalFlexible = new float[2];
        itemMin = itemPref = itemFlex = [];
    }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private int Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        if (!Control(axis))
        {
            min = pref = axis == 0 ? child.Size.X : child.Size.Y;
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
    internal void CalcAlongAxis(int axis, List<RectTransform>? changed = null, bool collect = true)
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
        bool other = IsVertical ^ (axis == 1);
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
            if (other)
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
        if (!other && Items.Count > 0)
        {
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        TotalMin[axis] = totalMin;
        TotalPreferred[axis] = MathF.Max(totalMin, totalPref);
        TotalFlexible[axis] = totalFlex;
    }

    internal void SetAlongAxis(int axis)
    {
        RectTransform self = this.Rect();
        Rect selfRect = self.Rect;
        float size = axis == 0 ? self.Size.X : self.Size.Y;
        float align = axis == 0 ? AnchorX.H(ChildAlignment) : AnchorX.V(ChildAlignment);
        bool other = IsVertical ^ (axis == 1);
        float inner = size - Pad(axis);
        if (other)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                RectTransform child = Items[i];
                float min = itemMin[i], pref = itemPref[i], flex = itemFlex[i];
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = StartOffset(axis, required, size, align);
                if (Control(axis)) Place(child, axis, start, required, selfRect);
                else Place(child, axis, start + (required - Current(child, axis)) * align, null, selfRect);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float multiplier = 0;
        float surplus = size - TotalPreferred[axis];
        if (surplus > 0)
        {
            if (TotalFlexible[axis] == 0) pos = StartOffset(axis, TotalPreferred[axis] - Pad(axis), size, align);
            else multiplier = surplus / TotalFlexible[axis];
        }
        float lerp = TotalMin[axis] != TotalPreferred[axis] ? MathX.Clamp01((size - TotalMin[axis]) / (TotalPreferred[axis] - TotalMin[axis])) : 0f;
        for (int i = 0; i < Items.Count; i++)
        {
            RectTransform child = Items[i];
            float min = itemMin[i], pref = itemPref[i], flex = itemFlex[i];
            float childSize = min + (pref - min) * lerp + flex * multiplier;
            if (Control(axis)) Place(child, axis, pos, childSize, selfRect);
            else Place(child, axis, pos + (childSize - Current(child, axis)) * align, null, selfRect);
            pos += childSize + Spacing;
        }
    }

    // A child already in place is left untouched: most children of a group only keep their place in a pass.
    private static void Place(RectTransform child, int axis, float pos, float? size, in Rect parentRect)
    {
        if (!child.IsPlaced(axis, pos, size, parentRect)) LayoutUtility.SetChildAlongAxis(child, axis, pos, size);
    }

    private static float Current(RectTransform rt, int axis) => axis == 0 ? rt.Size.X : rt.Size.Y;

    private float StartOffset(int axis, float requiredWithoutPadding, float available, float align)
    {
        float required = requiredWithoutPadding + Pad(axis);
        return (axis == 0 ? Padding.Left : Padding.Top) + (available - required) * align;
    }
}
