using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of transforms, on the transform's host; each tween targets its transform and stops when the
/// transform's object is destroyed. Main thread only.</summary>
public static class TransformTweens
{
    /// <summary>Moves the local position to <paramref name="end"/> over <paramref name="duration"/> seconds, rounded
    /// to whole units with <paramref name="snapping"/>.</summary>
    public static ValueTween<Vector3> MoveLocalTo(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Own(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t.Host), t, snapping);

    private static TTween Own<TTween>(TTween tween, Transform t, bool snapping) where TTween : Tween
    {
        tween.SetTarget(t).SetSnapping(snapping);
        return tween;
    }
}
