using System.Numerics;

namespace Engine.UI;

/// <summary>The layout of one canvas: rectangles follow their anchors top-down, then, for the width and then the
/// height, sizes are gathered bottom-up and fitters and layout groups apply them top-down. Runs on a whole canvas or
/// on one subtree whose rectangle no layout group outside it drives.</summary>
internal static class LayoutPass
{
    /// <summary>Lays out the subtree of <paramref name="root"/>; returns the number of rectangles in it.</summary>
    public static int Run(RectTransform root)
    {
        int count = Refresh(root);
        for (Axis axis = Axis.Horizontal; axis <= Axis.Vertical; axis++)
        {
            Calc(root, axis);
            Set(root, axis);
        }
        return count;
    }

    /// <summary>Lays out what changes when only some children of <paramref name="root"/> changed: their subtrees, the
    /// root's fitter and group, the subtrees of the children whose size the group changed, and, when the fitter changed
    /// the root's size, of the children the group does not place. The other children only move.
    /// <paramref name="changed"/> is extended with those resized; <paramref name="sizes"/> is scratch. Returns the
    /// number of rectangles laid out.</summary>
    public static int RunPartial(RectTransform root, LayoutGroup group, List<RectTransform> changed, List<float> sizes)
    {
        root.Refresh();
        int count = 1;
        // The group's items stay those of its last pass unless a changed child joined or left them.
        bool collect = false;
        for (int i = 0; i < changed.Count && !collect; i++)
        {
            RectTransform c = changed[i];
            bool member = !c.IsDestroyed && c.ParentRect == root && LayoutGroup.IsItem(c.Transform, out _);
            collect = member != group.Items.Contains(c);
        }
        for (int i = changed.Count - 1; i >= 0; i--)
        {
            RectTransform c = changed[i];
            if (c.IsDestroyed || c.ParentRect != root || !c.GameObject.ActiveInHierarchy) changed.RemoveAt(i);
        }
        for (int i = 0; i < changed.Count; i++) count += Refresh(changed[i]);
        for (Axis axis = Axis.Horizontal; axis <= Axis.Vertical; axis++)
        {
            for (int i = 0; i < changed.Count; i++) Calc(changed[i], axis);
            group.CalcAlongAxis(axis, changed, collect && axis == Axis.Horizontal);
            List<RectTransform> items = group.Items;
            sizes.Clear();
            for (int i = 0; i < items.Count; i++) sizes.Add(AxisSize(items[i], axis));
            float rootBefore = root.Size.Along(axis);
            Fit(root, axis);
            // Fitted to a new size: the children the group does not place may stretch with it.
            if (root.Size.Along(axis) != rootBefore) AddUnplaced(root, items, changed, ref count);
            group.SetAlongAxis(axis);
            for (int i = 0; i < items.Count; i++)
            {
                RectTransform item = items[i];
                if (changed.Contains(item) || AxisSize(item, axis) == sizes[i]) continue;
                // Resized by the group: its subtree follows on this axis, and on the next one as a changed child.
                changed.Add(item);
                count += CountOf(item);
            }
            for (int i = 0; i < changed.Count; i++) Set(changed[i], axis);
        }
        return count;
    }

    // A rectangle whose anchors meet on the axis (every group item's, once placed) is as long as its size delta.
    private static float AxisSize(RectTransform rt, Axis axis)
    {
        if (rt.AnchorMin.Along(axis) == rt.AnchorMax.Along(axis)) return rt.SizeDelta.Along(axis);
        return rt.Size.Along(axis);
    }

    private static void AddUnplaced(RectTransform root, List<RectTransform> items, List<RectTransform> changed, ref int count)
    {
        IReadOnlyList<Transform> kids = root.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].GameObject.ActiveInHierarchy || kids[i].GameObject.GetComponent<RectTransform>() is not { } child) continue;
            if (items.Contains(child) || changed.Contains(child)) continue;
            child.Refresh();
            changed.Add(child);
            count += CountOf(child);
        }
    }

    private static int CountOf(RectTransform rt)
    {
        int count = 1;
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) count += CountOf(child);
        return count;
    }

    private static int Refresh(RectTransform rt)
    {
        rt.Refresh();
        int count = 1;
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) count += Refresh(child);
        return count;
    }

    private static void Calc(RectTransform rt, Axis axis)
    {
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) Calc(child, axis);
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.CalcAlongAxis(axis);
    }

    private static void Set(RectTransform rt, Axis axis)
    {
        Fit(rt, axis);
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.SetAlongAxis(axis);
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) Set(child, axis);
    }

    private static void Fit(RectTransform rt, Axis axis)
    {
        if (rt.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } f && f.FitAlong(axis) is var mode and not FitMode.Unconstrained)
        {
            f.ReportSizedByGroup(axis);
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            float parent = rt.ParentRect is { } p ? p.Size.Along(axis) : 0f;
            float span = rt.AnchorMax.Along(axis) - rt.AnchorMin.Along(axis);
            rt.SizeDelta = rt.SizeDelta.WithAlong(axis, size - parent * span);
        }
    }
}
