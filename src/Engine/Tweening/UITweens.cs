using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI values; each targets its component and stops when the component's object is destroyed.
/// Use <see cref="ValueTween{T}.From"/> for an explicit start value.</summary>
public static class UITweens
{
    /// <summary>Fades an image's or label's alpha.</summary>
    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration)
        => Own(Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration, g.Host), g);

    public static ValueTween<Color> ColorTo(this Graphic g, Color color, float duration)
        => Own(Tweens.To(() => g.Color, v => g.Color = v, color, duration, g.Host), g);

    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Own(Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration, group.Host), group);

    /// <summary>Moves the anchored position.</summary>
    public static ValueTween<Vector2> AnchorPosTo(this RectTransform rt, Vector2 end, float duration, bool snapping = false)
    {
        ValueTween<Vector2> t = Own(Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration, rt.Host), rt);
        t.SetSnapping(snapping);
        return t;
    }

    /// <summary>Moves a scroll view's normalized position (both axes).</summary>
    public static ValueTween<Vector2> NormalizedPosTo(this ScrollRect scroll, Vector2 end, float duration, bool snapping = false)
    {
        ValueTween<Vector2> t = Own(Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration, scroll.Host), scroll);
        t.SetSnapping(snapping);
        return t;
    }

    public static ValueTween<float> FillTo(this Image image, float amount, float duration)
        => Own(Tweens.To(() => image.FillAmount, v => image.FillAmount = v, amount, duration, image.Host), image);

    private static T Own<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
