using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Bringing a scroll view's child into view, at once or with a tween, and centring items. Main thread.</summary>
public static class ScrollViewExtensions
{
    /// <summary>
    /// The local offset of the content that brings <paramref name="child"/> into the viewport; (0, additional, 0)
    /// when a vertical view already shows it whole.
    /// </summary>
    public static Vector3 GetMoveOffsetToBringChildIntoView(this ScrollRect scrollView, RectTransform child, float additionalOffset = 0f)
    {
        Canvas.ForceUpdateCanvases();
        RectTransform viewport = scrollView.ViewRect;
        Bounds view = viewport.GetBounds();
        Bounds box = child.GetBounds();
        if (view.Contains(box.Min) && view.Contains(box.Max) && scrollView.Vertical) return new Vector3(0f, additionalOffset, 0f);
        Vector3 offset = Vector3.Zero;
        Vector3 scale = viewport.Transform.LossyScale;
        if (scrollView.Horizontal) offset.X = GetOffsetValue(view.Min.X, view.Max.X, box.Min.X, box.Max.X, additionalOffset) / scale.X;
        if (scrollView.Vertical) offset.Y = GetOffsetValue(view.Min.Y, view.Max.Y, box.Min.Y, box.Max.Y, additionalOffset) / scale.Y;
        return offset;
    }

    /// <summary>The side by which the child sticks out further decides: its edge comes to the view's edge.</summary>
    public static float GetOffsetValue(float rectMin, float rectMax, float childMin, float childMax, float additionalOffset)
    {
        float below = rectMin - childMin;
        float above = childMax - rectMax;
        return below > above ? below + additionalOffset : -(above + additionalOffset);
    }

    public static void BringChildToViewImmediately(this ScrollRect scrollView, RectTransform child, float additionalOffset = 0f)
    {
        Transform content = scrollView.Content!.Transform;
        content.LocalPosition += scrollView.GetMoveOffsetToBringChildIntoView(child, additionalOffset);
    }

    /// <summary>
    /// Moves the content with a tween of at least <paramref name="minDuration"/> seconds at
    /// <paramref name="scrollPixelsPerSecond"/> (positive); null when nothing needs to move, or when it moved at once.
    /// </summary>
    public static Tween? BringChildToView(this ScrollRect scrollView, RectTransform child, float minDuration,
        float scrollPixelsPerSecond = 3000f, float additionalOffset = 0f, Ease ease = Ease.InOutQuad)
    {
        Vector3 offset = scrollView.GetMoveOffsetToBringChildIntoView(child, additionalOffset);
        if (offset == Vector3.Zero) return null;
        Transform content = scrollView.Content!.Transform;
        float duration = GetDuration(offset, minDuration, scrollPixelsPerSecond);
        if (duration > 0f) return content.MoveLocalTo(content.LocalPosition + offset, duration).SetEase(ease);
        content.LocalPosition += offset;
        return null;
    }

    /// <summary>The larger of |x| and |y| over the speed, at least <paramref name="minDuration"/>.</summary>
    public static float GetDuration(Vector3 offset, float minDuration, float scrollPixelsPerSecond) =>
        MathF.Max(MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)) / scrollPixelsPerSecond, minDuration);

    /// <summary>True when the viewport holds the child's lowest or its highest corner (partly visible counts).</summary>
    public static bool IsChildInBounds(this ScrollRect scrollView, RectTransform child)
    {
        Bounds view = scrollView.ViewRect.GetBounds();
        Bounds box = child.GetBounds();
        return view.Contains(box.Min) || view.Contains(box.Max);
    }

    /// <summary>The vertical normalized position that centres <paramref name="item"/> (1 at the top; not clamped below 0).</summary>
    public static float GetChildVerticalNormalizedPosition(this ScrollRect scrollView, RectTransform item)
    {
        float h = item.Rect.Height;
        float y = item.Transform.LocalPosition.Y;
        float v = scrollView.ViewRect.Rect.Height;
        float c = scrollView.Content!.Rect.Height;
        float a = MathF.Abs(y - h) - 0.5f * v;
        return a < 0f ? 1f : 1f - a / c;
    }

    /// <summary>Scrolls (with a tween when <paramref name="animated"/>) so that the item is centred; returns the position.</summary>
    public static float VerticalCenterOnTargetItem(this ScrollRect scrollView, RectTransform item, bool animated = false,
        float animDuration = 0.3f, Ease ease = Ease.OutSine)
    {
        float pos = scrollView.GetChildVerticalNormalizedPosition(item);
        if (animated) scrollView.NormalizedPosTo(new Vector2(scrollView.HorizontalNormalizedPosition, pos), animDuration).SetEase(ease);
        else scrollView.VerticalNormalizedPosition = pos;
        return pos;
    }
}
