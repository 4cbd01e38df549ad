using System.Numerics;

namespace Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of UI objects as layout groups read them, in canvas units (flexible
/// sizes are weights). Main thread.</summary>
public static class LayoutUtility
{
    /// <summary>The object's minimum size along <paramref name="axis"/>: its layout element's, else its layout group's
    /// total, else 0.</summary>
    public static float GetMinSize(RectTransform rt, Axis axis)
    {
        if (Element(rt) is { } e && (axis == Axis.Horizontal ? e.MinWidth : e.MinHeight) is var v and >= 0) return v;
        return rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g.TotalMin.Along(axis) : 0f;
    }

    /// <summary>The object's preferred size along <paramref name="axis"/>: its layout element's, else the largest of
    /// its layout group's total and its enabled graphics' preferred sizes, and never below its minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis)
    {
        if (Element(rt) is { } e && (axis == Axis.Horizontal ? e.PreferredWidth : e.PreferredHeight) is var v and >= 0) return v;
        float best = 0;
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) best = g.TotalPreferred.Along(axis);
        IReadOnlyList<Component> comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
            {
                Vector2 p = gr.PreferredSize;
                best = MathF.Max(best, p.Along(axis));
            }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    /// <summary>The object's flexible weight along <paramref name="axis"/>: its layout element's, else 0.</summary>
    public static float GetFlexibleSize(RectTransform rt, Axis axis)
    {
        if (Element(rt) is { } e && (axis == Axis.Horizontal ? e.FlexibleWidth : e.FlexibleHeight) is var v and >= 0) return v;
        return 0f;
    }

    private static LayoutElement? Element(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e ? e : null;

    /// <summary>Anchors the child to its parent's left (horizontal) or top (vertical) edge at <paramref name="pos"/>
    /// from it, and sets its size on that axis when given.</summary>
    public static void SetChildAlongAxis(RectTransform child, Axis axis, float pos, float? size)
    {
        // The left edge is x 0 of the parent, the top edge y 1.
        float edge = axis == Axis.Horizontal ? 0f : 1f;
        child.AnchorMin = child.AnchorMin.WithAlong(axis, edge);
        child.AnchorMax = child.AnchorMax.WithAlong(axis, edge);
        Vector2 sd = child.SizeDelta;
        if (size is { } s)
        {
            sd = sd.WithAlong(axis, s);
            child.SizeDelta = sd;
        }
        float extent = sd.Along(axis);
        Vector2 ap = child.AnchoredPosition;
        ap = ap.WithAlong(axis, axis == Axis.Horizontal ? pos + extent * child.Pivot.X : -pos - extent * (1f - child.Pivot.Y));
        child.AnchoredPosition = ap;
    }
}
