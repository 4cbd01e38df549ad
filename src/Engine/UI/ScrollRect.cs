using System.Numerics;

namespace Engine.UI;

/// <summary>A scroll view: a <see cref="Content"/> rectangle moved inside a <see cref="Viewport"/> (the object's own
/// rectangle when null) by dragging, the scroll wheel, or <see cref="NormalizedPosition"/>. Normalized positions run
/// from 0 (left, bottom) to 1 (right, top) over the part of the content that does not fit. Clamped and elastic views
/// keep the content covering the viewport. <see cref="OnValueChanged"/> reports the normalized position after each
/// change. Main thread.</summary>
public sealed partial class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 lastPosition = new(float.NaN);

    /// <summary>The rectangle that moves; without one the view does nothing.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The rectangle the content is seen through; null: the view's own.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether drags move the content left and right (default true).</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether drags and the wheel move the content up and down (default true); a horizontal-only view takes
    /// the wheel sideways.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the content's edges (default <see cref="MovementType.Elastic"/>).</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic view takes to spring back, about (default 0.1; 0 snaps back).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag ends, slowing by <see cref="DecelerationRate"/> (default
    /// true).</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity left after one second (default 0.135).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel line (default 20).</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> after each move of the content that changed it.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>The fling speed in the viewport's units (canvas units) per second: followed from drags; settable to
    /// fling from code.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>The rectangle the content is seen through: <see cref="Viewport"/>, else the view's own.</summary>
    public RectTransform ViewRect => Viewport ?? this.Rect();

    /// <summary>The scroll position on both axes, each 0 (left, bottom) to 1 (right, top) over the content that does
    /// not fit; setting moves the content there at once (a content that fits reads 0, or 1 when pushed past its
    /// start).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(Axis.Horizontal, value.X);
            SetNormalized(Axis.Vertical, value.Y);
        }
    }

    /// <summary>The horizontal part of <see cref="NormalizedPosition"/>.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(Axis.Horizontal); set => SetNormalized(Axis.Horizontal, value); }

    /// <summary>The vertical part of <see cref="NormalizedPosition"/>.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(Axis.Vertical); set => SetNormalized(Axis.Vertical, value); }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space (a content
    /// smaller than the view counts as view-sized, placed by its pivot).</summary>
    public (Rect View, Rect Content) GetBounds()
    {
        RectTransform view = ViewRect;
        Rect v = view.Rect;
        if (Content is null) return (v, v);
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 l = view.Transform.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view counts as view-sized, placed by its pivot.
        Vector2 size = max - min, excess = new Vector2(v.Width, v.Height) - size;
        Vector2 pivot = Content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        return (v, Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }

    private float GetNormalized(Axis axis)
    {
        var (view, content) = GetBounds();
        float vMin = view.Position.Along(axis), cMin = content.Position.Along(axis);
        float vSize = view.Size.Along(axis), cSize = content.Size.Along(axis);
        if (cSize <= vSize + 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(Axis axis, float value)
    {
        if (Content is null) return;
        var (view, content) = GetBounds();
        float vMin = view.Position.Along(axis), cMin = content.Position.Along(axis);
        float hidden = content.Size.Along(axis) - view.Size.Along(axis);
        float wantMin = vMin - value * hidden;
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 0.0001f) return;
        Vector3 lp = Content.Transform.LocalPosition;
        Vector3 scaled = ContentDelta(Vector2.Zero.WithAlong(axis, delta));
        Content.Transform.LocalPosition = lp + scaled;
        NotifyIfMoved();
    }

    // A delta in viewport space as a delta of the content's local position (through the content's parent).
    private Vector3 ContentDelta(Vector2 viewDelta)
    {
        RectTransform view = ViewRect;
        Vector3 w0 = view.Transform.TransformPoint(Vector3.Zero), w1 = view.Transform.TransformPoint(new Vector3(viewDelta, 0));
        Transform? parent = Content!.Transform.Parent;
        if (parent is null) return w1 - w0;
        return parent.InverseTransformPoint(w1) - parent.InverseTransformPoint(w0);
    }

    private void NotifyIfMoved()
    {
        Vector2 now = NormalizedPosition;
        if (now == lastPosition) return;
        lastPosition = now;
        OnValueChanged.Invoke(now);
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => OnValueChanged = OnValueChanged.Copy();
}
