using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI values; each targets its component and stops when the component's object is destroyed.
/// Use <see cref="ValueTween{T}.From"/> for an explicit start value. Durations in seconds. Main thread only.</summary>
public static class UITweens
{
    /// <summary>Fades an image's or label's alpha to <paramref name="alpha"/> (0 transparent to 1 opaque).</summary>
    public static ValueTween<float> FadeTo(this Graphic g, float alpha, float duration)
        => Own(Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration, g.Host), g);

    /// <summary>Moves a scroll view's normalized position (both axes, 0 to 1), rounded with <paramref name="snapping"/>.</summary>
    public static ValueTween<Vector2> NormalizedPosTo(this ScrollRect scroll, Vector2 end, float duration, bool snapping = false)
    {
        ValueTween<Vector2> t = Own(Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration, scroll.Host), scroll);
        t.SetSnapping(snapping);
        return t;
    }

    private static T Own<T>(T tween, object target) where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }
}
