using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Tarvox.Tarvlib;

/// <summary>Shakes whose first step goes in a chosen direction. Main thread.</summary>
public static class TweenShakeExtensions
{
    /// <summary>(m·cos r, m·sin r, 0) for r = <paramref name="degrees"/> in radians.</summary>
    public static Vector3 Vector3FromAngle(float degrees, float magnitude)
    {
        float r = degrees * 0.017453292f;
        return new Vector3(magnitude * MathF.Cos(r), magnitude * MathF.Sin(r), 0f);
    }

    /// <summary>Shakes the local position; null (and a warning) for a duration that is not positive.</summary>
    public static PathTween? ShakePosition(this Transform target, float duration, float degrees, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        if (!(duration > 0f))
        {
            Log.Warning("ShakePosition: a duration of 0 creates no tween");
            return null;
        }
        PathTween tween = Shake(() => target.LocalPosition, v => target.LocalPosition = v, duration, degrees,
            new Vector3(strength), vibrato, randomness, ignoreZAxis: false, vectorBased: false, fadeOut, target.Host);
        tween.SetTarget(target).SetSnapping(snapping);
        return tween;
    }

    /// <summary>The number form: the vector form with (s, s, s) as strength, not vector based.</summary>
    public static PathTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float degrees, float strength = 3f,
        int vibrato = 10, float randomness = 90f, bool ignoreZAxis = true, bool fadeOut = true) =>
        Shake(getter, setter, duration, degrees, new Vector3(strength), vibrato, randomness, ignoreZAxis, false, fadeOut);

    /// <summary>
    /// A shake around the value at the tween's start whose first step points at <paramref name="degrees"/> (random
    /// for −1); each later step turns back by about 180 degrees, the last returns to the start.
    /// </summary>
    public static PathTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float degrees, Vector3 strength,
        int vibrato, float randomness, bool ignoreZAxis, bool vectorBased, bool fadeOut) =>
        Shake(getter, setter, duration, degrees, strength, vibrato, randomness, ignoreZAxis, vectorBased, fadeOut, null);

    private static PathTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float degrees, Vector3 strength,
        int vibrato, float randomness, bool ignoreZAxis, bool vectorBased, bool fadeOut, Host? host)
    {
        host ??= AmbientHost.Require();
        RandomSource rng = host.Random;
        float m = vectorBased ? strength.Length() : strength.X;
        int n = Math.Max(2, (int)(duration * (double)vibrato));
        float decay = m / n;
        var durations = new float[n];
        float total = 0f;
        for (int i = 0; i < n; i++) total += durations[i] = fadeOut ? duration * (i + 1) / n : duration / n;
        for (int i = 0; i < n; i++) durations[i] *= duration / total;

        float angle = degrees == -1f ? rng.Range(0f, 360f) : degrees;
        var targets = new Vector3[n];
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180f + rng.Range(-randomness, randomness);
            if (vectorBased)
            {
                Vector3 v = TurnAboutUp(Vector3FromAngle(angle, m), rng.Range(-randomness, randomness));
                v.X = Vector3X.ClampMagnitude(v, strength.X).X;
                v.Y = Vector3X.ClampMagnitude(v, strength.Y).Y;
                v.Z = Vector3X.ClampMagnitude(v, strength.Z).Z;
                targets[i] = v.Normalized() * m;
                if (fadeOut) m -= decay;
                strength = Vector3X.ClampMagnitude(strength, m);
            }
            else
            {
                Vector3 v = Vector3FromAngle(angle, m);
                targets[i] = ignoreZAxis ? v : TurnAboutUp(v, rng.Range(-randomness, randomness));
                if (fadeOut) m -= decay;
            }
        }
        targets[n - 1] = Vector3.Zero;
        return Tweens.Path(getter, setter, targets, durations, host).SetOffsetFromStart();
    }

    private static Vector3 TurnAboutUp(Vector3 v, float degrees) => Vector3.Transform(v, QuaternionX.AngleAxis(degrees, Vector3X.Up));
}
