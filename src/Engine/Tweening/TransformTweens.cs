using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of transforms; each tween targets its transform and stops when the transform's object is destroyed.</summary>
public static class TransformTweens
{
    /// <summary>Moves the local position to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static ValueTween<Vector3> MoveLocalTo(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Own(Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t.Host), t, snapping);

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> MoveTo(this Transform t, Vector3 end, float duration, bool snapping = false)
        => Own(Tweens.To(() => t.Position, v => t.Position = v, end, duration, t.Host), t, snapping);

    public static ValueTween<Vector3> ScaleTo(this Transform t, Vector3 end, float duration)
        => Own(Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration, t.Host), t, false);

    public static ValueTween<Quaternion> RotateLocalTo(this Transform t, Quaternion end, float duration)
        => Own(Tweens.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration, t.Host), t, false);

    /// <summary>Shakes the local position around where it is at the start (see <see cref="Tweens.Shake"/>).</summary>
    public static PathTween ShakeLocalPosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        PathTween tw = Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, false, t.Host);
        tw.SetTarget(t).SetSnapping(snapping);
        return tw;
    }

    private static TTween Own<TTween>(TTween tween, Transform t, bool snapping) where TTween : Tween
    {
        tween.SetTarget(t).SetSnapping(snapping);
        return tween;
    }
}
