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
        for (int axis = 0; axis < 2; axis++)
        {
            Calc(root, axis);
            Set(root, axis);
        }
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

    private static void Calc(RectTransform rt, int axis)
    {
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) Calc(child, axis);
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.CalcAlongAxis(axis);
    }

    private static void Set(RectTransform rt, int axis)
    {
        if (rt.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } f && (axis == 0 ? f.HorizontalFit : f.VerticalFit) is var mode and not FitMode.Unconstrained)
        {
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            float parent = rt.ParentRect is { } p ? (axis == 0 ? p.Size.X : p.Size.Y) : 0f;
            var sd = rt.SizeDelta;
            float span = axis == 0 ? rt.AnchorMax.X - rt.AnchorMin.X : rt.AnchorMax.Y - rt.AnchorMin.Y;
            if (axis == 0) sd.X = size - parent * span; else sd.Y = size - parent * span;
            rt.SizeDelta = sd;
        }
        if (rt.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.SetAlongAxis(axis);
        IReadOnlyList<Transform> kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveInHierarchy && kids[i].GameObject.GetComponent<RectTransform>() is { } child) Set(child, axis);
    }
}
