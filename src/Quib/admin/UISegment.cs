using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// A node of the admin panel's segment tree: children laid out along <see cref="InnerAxis"/>, each taking its
/// <see cref="HorUnits"/> share of the parent's width, an optional drawing callback and an optional build callback
/// that the panel runs while drawing, whenever the segment's active state changed or it was invalidated.
/// Main thread.
/// </summary>
public class UISegment
{
    private readonly List<UISegment> children = new();
    private bool lastActive;
    private bool invalidated;

    public UISegment(string? id = null, float horUnits = 1, Axis innerAxis = Axis.Vertical, float itemPadding = -1,
        RectOffset? framePadding = null, Func<bool>? activePredicate = null, Rect? outerRect = null,
        Action<UISegment, Rect>? drawElem = null, Action<UISegment, bool, Rect>? construct = null,
        UISegment[]? children = null, bool isRoot = false, float heightPercent = 0, object? host = null)
    {
        Id = id;
        HorUnits = horUnits;
        InnerAxis = innerAxis;
        ItemPadding = itemPadding;
        FramePadding = framePadding;
        ActivePredicate = activePredicate;
        OuterRect = outerRect;
        DrawElem = drawElem;
        Construct = construct;
        IsRoot = isRoot;
        HeightPercent = heightPercent;
        Host = host;
        if (children is not null) foreach (UISegment child in children) AppendChild(child);
    }

    public string? Id { get; }

    /// <summary>The segment's share of its parent's width among its siblings.</summary>
    public float HorUnits;

    public Axis InnerAxis { get; }

    /// <summary>Spacing between children; -1 takes the style's default.</summary>
    public float ItemPadding { get; }

    public RectOffset? FramePadding { get; }

    public Func<bool>? ActivePredicate { get; }

    public Rect? OuterRect { get; }

    public Action<UISegment, Rect>? DrawElem { get; }

    /// <summary>Build callback: (segment, active, rectangle).</summary>
    public Action<UISegment, bool, Rect>? Construct { get; }

    public bool IsRoot { get; }

    public float HeightPercent { get; }

    public object? Host { get; }

    public UISegment? Parent { get; private set; }

    public IReadOnlyList<UISegment> Children => children;

    /// <summary>True until the next build pass after <see cref="Invalidate"/>.</summary>
    public bool IsInvalidated => invalidated;

    /// <summary>Active unless its predicate says otherwise.</summary>
    public bool IsActive => ActivePredicate?.Invoke() ?? true;

    /// <summary>Sets the child's parent and appends it; returns the child.</summary>
    public T AppendChild<T>(T child) where T : UISegment
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>Detaches all children.</summary>
    public void ClearChildren()
    {
        foreach (UISegment child in children) child.Parent = null;
        children.Clear();
    }

    /// <summary>Makes the build callback run again at the next drawing pass.</summary>
    public void Invalidate() => invalidated = true;

    /// <summary>The drawing pass's build step: runs the build callback when <paramref name="active"/> differs from
    /// the last call or the segment was invalidated, then clears the invalidation.</summary>
    public void RunConstruct(bool active, Rect rect)
    {
        if (active == lastActive && !invalidated) return;
        lastActive = active;
        invalidated = false;
        Construct?.Invoke(this, active, rect);
    }
}
