using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (fractions of the parent's rectangle), a
/// pivot (fraction of its own), and a size delta (its size beyond the span of its anchors). Its position is the
/// object's <see cref="Transform.LocalPosition"/> (x, y) relative to the anchor point, so moving the transform moves
/// the rectangle; when the parent's rectangle changes, the rectangle follows its anchors at the next read. Units are
/// canvas units (screen pixels divided by the canvas scale), y up. Main thread.
/// </summary>
public sealed partial class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchorRef;
    private bool refValid;
    private UIModule? ui;

    /// <summary>Waiting in the module's list of layout roots for the next layout update.</summary>
    internal bool LayoutQueued;

    /// <summary>While queued: the whole subtree is laid out, or only the children listed in <see cref="LayoutChanged"/>
    /// and this rectangle's group's placing of its children.</summary>
    internal bool LayoutWhole;
    internal List<RectTransform>? LayoutChanged;

    // The sizes the parent's group last gathered from this rectangle (min, preferred, flexible per axis).
    private LayoutGroup? laidBy;
    private Vector3 laidX, laidY;
    private bool laidXKnown, laidYKnown;

    internal void KeepLaidSizes(LayoutGroup group, Axis axis, float min, float pref, float flex)
    {
        if (laidBy != group) { laidBy = group; laidXKnown = laidYKnown = false; }
        if (axis == Axis.Horizontal) { laidX = new Vector3(min, pref, flex); laidXKnown = true; }
        else { laidY = new Vector3(min, pref, flex); laidYKnown = true; }
    }

    internal bool TryLaidSizes(LayoutGroup group, Axis axis, out float min, out float pref, out float flex)
    {
        Vector3 v = axis == Axis.Horizontal ? laidX : laidY;
        (min, pref, flex) = (v.X, v.Y, v.Z);
        return laidBy == group && (axis == Axis.Horizontal ? laidXKnown : laidYKnown);
    }

    /// <summary>Whether <see cref="LayoutUtility.SetChildAlongAxis"/> with these values would change nothing:
    /// anchors, size and position already as it would set them, the anchor reference already up to date.</summary>
    internal bool IsPlaced(Axis axis, float pos, float? size, in Rect parentRect)
    {
        float edge = axis == Axis.Horizontal ? 0f : 1f;
        if (anchorMin.Along(axis) != edge || anchorMax.Along(axis) != edge) return false;
        if (size is { } s && sizeDelta.Along(axis) != s) return false;
        if (!refValid) return false;
        Vector2 a = anchorMin + (anchorMax - anchorMin) * pivot;
        if (new Vector2(parentRect.X + parentRect.Width * a.X, parentRect.Y + parentRect.Height * a.Y) != anchorRef) return false;
        float extent = sizeDelta.Along(axis);
        Vector3 lp = Transform.LocalPosition;
        Vector2 ap = new Vector2(lp.X, lp.Y) - anchorRef;
        ap = ap.WithAlong(axis, axis == Axis.Horizontal ? pos + extent * pivot.X : -pos - extent * (1f - pivot.Y));
        return anchorRef + ap == new Vector2(lp.X, lp.Y);
    }

    /// <summary>The rectangle of the parent object, or null at a root (a root canvas sets its own size).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Transform? p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle (default 0.5, 0.5: its centre). Changing
    /// it keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Reanchor(value, anchorMax, pivot); }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle (default 0.5, 0.5). Anchors apart
    /// stretch the rectangle with the parent.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Reanchor(anchorMin, value, pivot); }

    /// <summary>The point of the rectangle that its position refers to, as a fraction of its size (default 0.5, 0.5:
    /// its centre); changing it keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 Pivot { get => pivot; set => Reanchor(anchorMin, anchorMax, value); }

    /// <summary>The size beyond the span of the anchors, canvas units (default 100 x 100; with anchors together, the
    /// size).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            GeometryChanged();
            SetLayoutDirty();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Follow();
            Vector3 lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - anchorRef;
        }
        set
        {
            Follow();
            Vector3 lp = Transform.LocalPosition;
            var now = new Vector3(anchorRef + value, lp.Z);
            // Already there (a layout pass placing what did not move): nothing to touch.
            if (now == lp) return;
            Transform.LocalPosition = now;
            // A layout group places its children: a child moved by hand goes back at the group's next pass.
            if (ui is not { LayingOut: true } && ParentRect?.GetComponent<LayoutGroup>() is { Enabled: true }) SetLayoutDirty();
        }
    }

    /// <summary>The size: the parent's size times the anchor span, plus the size delta.</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            Vector2 s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = new Vector2(value.X + sizeDelta.X * pivot.X, value.Y + sizeDelta.Y * pivot.Y);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = new Vector2(offsetMin.X + sizeDelta.X * pivot.X, offsetMin.Y + sizeDelta.Y * pivot.Y);
        }
    }

    /// <summary>Sets anchors, offsets from them, and the pivot in one call (a stretch over the parent: (0,0),
    /// (1,1)).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Places the rectangle with fixed anchors at <paramref name="anchor"/>, size and anchored
    /// position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotValue = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        if (pivotValue is { } pv) Pivot = pv;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>World corners in the order lower-left, upper-left, upper-right, lower-right. For a canvas these are
    /// screen pixels (origin bottom-left).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        Rect r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The world corners in a new array (see the span overload).</summary>
    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned screen-space box around the world corners (y up).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a screen point (y up) lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        Rect r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A screen point (y up) in the rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Vector3 l = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(l.X, l.Y);
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        Rect pr = parent.Rect;
        Vector2 a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    // Moves the transform along when the anchor point moved (parent resized, anchors changed).
    private void Follow()
    {
        Vector2 now = AnchorReference();
        if (!refValid)
        {
            anchorRef = now;
            refValid = true;
            return;
        }
        if (now == anchorRef) return;
        Vector3 lp = Transform.LocalPosition;
        Transform.LocalPosition = lp + new Vector3(now - anchorRef, 0f);
        anchorRef = now;
    }

    private void Reanchor(Vector2 min, Vector2 max, Vector2 newPivot)
    {
        if (min == anchorMin && max == anchorMax && newPivot == pivot) return;
        Vector2 ap = AnchoredPosition;
        anchorMin = min;
        anchorMax = max;
        pivot = newPivot;
        GeometryChanged();
        anchorRef = AnchorReference();
        Vector3 lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(anchorRef + ap, lp.Z);
        SetLayoutDirty();
    }

    private protected override void OnAttached() => Transform.Rect = this;

    /// <summary>This rectangle's place or size, or its transform, changed: screen rectangles cached by the module
    /// are stale.</summary>
    internal void GeometryChanged()
    {
        if ((ui ??= Host.GetModule<UIModule>()) is { } m) m.GeometryVersion++;
    }

    /// <summary>Queues the layout of this rectangle's subtree, and of the layout groups its sizes feed, for the next
    /// layout update (<see cref="UIModule.UpdateLayout"/>).</summary>
    internal void SetLayoutDirty()
    {
        UIModule? m = ui ??= Host.GetModule<UIModule>();
        m?.QueueLayout(this);
    }

    /// <summary>Queues the layout of the rectangle on <paramref name="c"/>'s object, if it has one (a component being
    /// destroyed with its object may find it gone).</summary>
    internal static void SetLayoutDirty(Component c)
    {
        if (c.GetComponent<RectTransform>() is { } rt) rt.SetLayoutDirty();
    }

    /// <summary>Sets a value the layout reads from <paramref name="owner"/>, queueing its layout when it
    /// changed.</summary>
    internal static void SetLayoutInput<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetLayoutDirty(owner);
    }

    /// <summary>Brings the position up to date with the parent (the layout pass calls it top-down).</summary>
    internal void Refresh() => Follow();

    // A copy keeps its anchored position: its position stays relative to the anchor point it was placed at, so a
    // corner-anchored child of a template root follows the copy's root when that is fitted to the screen.
    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        var from = (RectTransform)source;
        from.Follow();
        anchorRef = from.anchorRef;
        refValid = from.refValid;
        LayoutQueued = false;
        LayoutChanged = null;
        laidBy = null;
    }
}
