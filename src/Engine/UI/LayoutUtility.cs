using System.Numerics;

namespace Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of UI objects as layout groups read them (axis 0 width, 1 height).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        if (Element(rt) is { } e && (axis == 0 ? e.MinWidth : e.MinHeight) is var v and >= 0) return v;
        return rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g.TotalMin[axis] : 0f;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        if (Element(rt) is { } e && (axis == 0 ? e.PreferredWidth : e.PreferredHeight) is var v and >= 0) return v;
        float best = 0;
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) best = g.TotalPreferred[axis];
        IReadOnlyList<Component> comps = rt.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
            {
                Vector2 p = gr.PreferredSize;
                best = MathF.Max(best, axis == 0 ? p.X : p.Y);
            }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        if (Element(rt) is { } e && (axis == 0 ? e.FlexibleWidth : e.FlexibleHeight) is var v and >= 0) return v;
        return 0f;
    }

    private static LayoutElement? Element(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e ? e : null;

    /// <summary>Anchors the child to its parent's left (axis 0) or top (axis 1) edge at <paramref name="pos"/> from
    /// it, and sets its size on that axis when given.</summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        Vector2 amin = child.AnchorMin, amax = child.AnchorMax;
        if (axis == 0) { amin.X = 0; amax.X = 0; }
        else { amin.Y = 1; amax.Y = 1; }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        Vector2 sd = child.SizeDelta;
        if (size is { } s)
        {
            if (axis == 0) sd.X = s; else sd.Y = s;
            child.SizeDelta = sd;
        }
        float extent = axis == 0 ? sd.X : sd.Y;
        Vector2 ap = child.AnchoredPosition;
        if (axis == 0) ap.X = pos + extent * child.Pivot.X;
        else ap.Y = -pos - extent * (1f - child.Pivot.Y);
        child.AnchoredPosition = ap;
    }
}
