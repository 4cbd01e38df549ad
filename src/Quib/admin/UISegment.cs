using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// A node of the admin panel's segment tree, drawn with the immediate-mode GUI: children stacked top to bottom
/// (<see cref="Axis.Vertical"/>) or sharing the width by <see cref="HorUnits"/> (<see cref="Axis.Horizontal"/>), an
/// optional drawing callback, and an optional construct callback that runs in the draw pass whenever the segment's
/// activity changed or it was invalidated, so panels build their content when shown and release it when hidden.
/// Layout is recomputed on every call. Main thread.
/// </summary>
public class UISegment
{
    public UISegment? Parent;

    /// <summary>When set, fixes x, y and width; the height is computed all the same.</summary>
    public Rect? OuterRect;

    /// <summary>Share of the parent's width when the parent is horizontal.</summary>
    public float HorUnits;

    public Func<bool>? ActivePredicate;
    public Action<Rect>? DrawElem;
    public Action<UISegment, bool, Rect>? Construct;
    public Axis InnerAxis;
    public string? Id;
    public bool IsRoot;

    /// <summary>When set the draw pass skips the children (a collapsed group).</summary>
    public bool DontRenderChildren;

    private UISegmentHost? _host;
    private float _selfItemPadding;
    private RectOffset? _selfFramePadding;
    private List<UISegment> _children = new();
    private TrinaryBool _isActive;
    private bool _isInvalidated;
    private readonly float _heightPercent;

    public UISegment(string? id = null, float horUnits = 1, Axis innerAxis = Axis.Vertical, float itemPadding = -1,
        RectOffset? framePadding = null, Func<bool>? activePredicate = null, Rect? outerRect = null,
        Action<Rect>? drawElem = null, Action<UISegment, bool, Rect>? construct = null, UISegment?[]? children = null,
        bool isRoot = false, float heightPercent = 0, UISegmentHost? host = null)
    {
        Id = id;
        HorUnits = horUnits;
        InnerAxis = innerAxis;
        _selfItemPadding = itemPadding;
        _selfFramePadding = framePadding;
        ActivePredicate = activePredicate;
        OuterRect = outerRect;
        DrawElem = drawElem;
        Construct = construct;
        IsRoot = isRoot;
        _heightPercent = heightPercent;
        _host = host;
        if (children is null) return;
        foreach (UISegment? child in children)
            if (child is not null) AppendChild(child);
    }

    /// <summary>The host of the tree: this segment's, else the nearest ancestor's.</summary>
    /// <exception cref="InvalidOperationException">No segment up the chain has a host.</exception>
    public UISegmentHost Host
    {
        get
        {
            for (UISegment? s = this; s is not null; s = s.Parent)
                if (s._host is not null) return s._host;
            throw new InvalidOperationException(string.Format("{0} is not set for UISegment {1}", nameof(UISegmentHost), ToString()));
        }
    }

    /// <summary>Gap between children: the first value of at least -0.5 on this segment or up its ancestors, else 0.</summary>
    public float ItemPadding
    {
        get
        {
            for (UISegment? s = this; s is not null; s = s.Parent)
                if (s._selfItemPadding >= -0.5f) return s._selfItemPadding;
            return 0;
        }
        set => _selfItemPadding = value;
    }

    /// <summary>Margins around the children: the first padding set on this segment or up its ancestors, else zero.</summary>
    public RectOffset FramePadding
    {
        get
        {
            for (UISegment? s = this; s is not null; s = s.Parent)
                if (s._selfFramePadding is { } p) return p;
            return AdminUIStyle.ZeroPadding;
        }
        set => _selfFramePadding = value;
    }

    public IReadOnlyList<UISegment> Children
    {
        get => _children;
        set
        {
            _children = value is null ? new List<UISegment>() : new List<UISegment>(value);
            foreach (UISegment child in _children) child.Parent = this;
        }
    }

    public void Invalidate() => _isInvalidated = true;

    /// <summary>A root follows its predicate alone; any other segment needs an active parent as well.</summary>
    public bool IsActive()
    {
        bool own = ActivePredicate?.Invoke() ?? true;
        if (IsRoot) return own;
        return Parent is not null && Parent.IsActive() && own;
    }

    public virtual float GetX()
    {
        if (OuterRect is { } r) return r.X;
        UISegment p = ParentForLayout();
        RectOffset pad = p.FramePadding;
        if (p.InnerAxis == Axis.Vertical) return p.GetX() + pad.Left;
        float x = p.GetX() + pad.Left, gap = p.ItemPadding, unit = p.HorizontalUnit();
        bool self = IsActive(); // an inactive segment counts every active sibling
        foreach (UISegment s in p._children)
        {
            if (ReferenceEquals(s, this) && self) break;
            if (s.IsActive()) x += unit * s.HorUnits + gap;
        }
        return x;
    }

    public virtual float GetWidth()
    {
        if (OuterRect is { } r) return r.Width;
        UISegment p = ParentForLayout();
        RectOffset pad = p.FramePadding;
        return p.InnerAxis == Axis.Vertical ? p.GetWidth() - pad.Left - pad.Right : HorUnits * p.HorizontalUnit();
    }

    public virtual float GetHeight()
    {
        RectOffset pad = FramePadding;
        if (_children.Count == 0)
            return _heightPercent < float.Epsilon ? AdminUIStyle.ItemInnerHeight : _heightPercent * GUIUtils.ScreenHeight;
        if (InnerAxis == Axis.Vertical)
        {
            float sum = 0;
            foreach (UISegment c in _children) sum += c.GetHeight();
            return pad.Top + sum + ItemPadding * (_children.Count - 1) + pad.Bottom;
        }
        float max = 0;
        foreach (UISegment c in _children) max = MathF.Max(max, c.GetHeight());
        return max + pad.Top + pad.Bottom;
    }

    public virtual float GetY()
    {
        if (OuterRect is { } r) return r.Y;
        UISegment p = ParentForLayout();
        RectOffset pad = p.FramePadding;
        if (p.InnerAxis == Axis.Horizontal) return p.GetY() + pad.Top;
        float y = p.GetY() + pad.Top, gap = p.ItemPadding;
        bool self = IsActive();
        foreach (UISegment s in p._children)
        {
            if (ReferenceEquals(s, this) && self) break;
            if (s.IsActive()) y += s.GetHeight() + gap;
        }
        return y;
    }

    public Rect GetRect() => new(GetX(), GetY(), GetWidth(), GetHeight());

    public override string ToString() =>
        string.Format("{0} ({1}), isActive: {2}, children: {3}", Id, GetType().Name, IsActive() ? "True" : "False", _children.Count);

    public T AppendChild<T>(T seg) where T : UISegment
    {
        seg.Parent = this;
        _children.Add(seg);
        return seg;
    }

    /// <summary>Takes this segment out of its parent's children.</summary>
    public void Remove()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>Puts <paramref name="seg"/> into this segment's parent just before this segment.</summary>
    public void InsertBeforeThisSegment(UISegment seg)
    {
        if (Parent is null) return;
        int at = Parent._children.FindIndex(s => ReferenceEquals(s, this));
        if (at < 0) return;
        seg.Parent = Parent;
        Parent._children.Insert(at, seg);
    }

    /// <summary>
    /// Detaches every child and draws it once, so that each construct callback in its subtree that last saw the
    /// segment active runs with isActive false. A new list takes the old one's place, so a pass still going through
    /// the old list (a button replacing its own modal) finishes undisturbed.
    /// </summary>
    public void ClearChildren()
    {
        foreach (UISegment child in _children)
        {
            child.Parent = null;
            child.Draw();
        }
        _children = new List<UISegment>();
    }

    /// <summary>This segment when its id matches, else the first match depth-first among the children.</summary>
    public UISegment? GetSegmentById(string? id)
    {
        if (string.Equals(Id, id, StringComparison.Ordinal)) return this;
        foreach (UISegment c in _children)
            if (c.GetSegmentById(id) is { } found) return found;
        return null;
    }

    /// <summary>One GUI pass over the segment and its subtree.</summary>
    public void Draw()
    {
        bool active = IsActive();
        Rect rect = active ? GetRect() : default;
        TrinaryBool state = active ? TrinaryBool.True : TrinaryBool.False;
        if (state != _isActive || _isInvalidated)
        {
            Construct?.Invoke(this, active, rect);
            _isInvalidated = false;
            _isActive = state;
        }
        if (active) DrawElem?.Invoke(rect);
        if (DontRenderChildren) return;
        List<UISegment> list = _children;
        for (int i = 0; i < list.Count; i++) list[i].Draw();
    }

    private UISegment ParentForLayout() =>
        Parent ?? throw new InvalidOperationException("A segment without a parent or an outer rectangle has no position: " + ToString());

    private float HorizontalUnit()
    {
        int count = 0;
        float units = 0;
        foreach (UISegment c in _children)
        {
            if (!c.IsActive()) continue;
            count++;
            units += c.HorUnits;
        }
        RectOffset pad = FramePadding;
        return units <= 0 ? 0 : (GetWidth() - ItemPadding * (count - 1) - pad.Left - pad.Right) / units;
    }
}
