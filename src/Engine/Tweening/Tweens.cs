using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Creates tweens on a host's <see cref="TweenRunner"/> (the current host unless one is given). Main thread only.
/// </summary>
public static class Tweens
{
    /// <summary>The runner of <paramref name="host"/> (the current host when null), added on first use.</summary>
    /// <exception cref="InvalidOperationException">No host exists.</exception>
    public static TweenRunner Runner(Host? host = null)
    {
        host ??= Ambient ?? throw new InvalidOperationException("No engine host");
        return host.GetOrAddModule(static () => new TweenRunner());
    }

    /// <summary>A tween of a float from its value at the start to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds, read through <paramref name="getter"/> and written through
    /// <paramref name="setter"/>.</summary>
    /// <exception cref="InvalidOperationException">No host is given and none is current.</exception>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration, Host? host = null)
        => Runner(host).Add(new ValueTween<float>(getter, setter, end, duration));

    /// <summary>A tween of a 2-vector; see the float form.</summary>
    /// <exception cref="InvalidOperationException">No host is given and none is current.</exception>
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, Host? host = null)
        => Runner(host).Add(new ValueTween<Vector2>(getter, setter, end, duration));

    /// <summary>A tween of a 3-vector; see the float form.</summary>
    /// <exception cref="InvalidOperationException">No host is given and none is current.</exception>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Host? host = null)
        => Runner(host).Add(new ValueTween<Vector3>(getter, setter, end, duration));

    /// <summary>A tween through <paramref name="targets"/>, target i reached after <paramref name="durations"/>[i] more seconds.</summary>
    /// <exception cref="ArgumentException">No targets, or not one duration per target.</exception>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] targets, float[] durations, Host? host = null)
        => Runner(host).Add(new PathTween(getter, setter, targets, durations));

    /// <summary>
    /// A shake around the value at the tween's start: <c>duration × vibrato</c> steps (at least 2), each turned back
    /// by about 180 degrees with up to ±<paramref name="randomness"/> degrees of random turn, shrinking to zero when
    /// <paramref name="fadeOut"/>; the last step returns to the start value. Steps lie in the XY plane, and are also
    /// turned about the up axis unless <paramref name="ignoreZAxis"/>. Random draws come from the host's random source.
    /// <paramref name="strength"/> is the first step's distance in the value's units, <paramref name="vibrato"/> steps
    /// per second.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host is given and none is current.</exception>
    public static PathTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 1f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZAxis = true, Host? host = null)
    {
        host ??= Ambient ?? throw new InvalidOperationException("No engine host");
        RandomSource rng = host.Random;
        int n = Math.Max(2, (int)(duration * (double)vibrato));
        var targets = new Vector3[n];
        var durations = new float[n];
        float total = 0;
        for (int i = 0; i < n; i++) total += durations[i] = fadeOut ? duration * (i + 1) / n : duration / n;
        for (int i = 0; i < n; i++) durations[i] *= total > 0 ? duration / total : 0f;
        float m = strength, decay = strength / n, angle = rng.Range(0f, 360f);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180f + rng.Range(-randomness, randomness);
            float r = angle * MathX.Deg2Rad;
            var v = new Vector3(m * MathF.Cos(r), m * MathF.Sin(r), 0f);
            if (!ignoreZAxis) v = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(-randomness, randomness) * MathX.Deg2Rad));
            targets[i] = v;
            if (fadeOut) m -= decay;
        }
        targets[n - 1] = Vector3.Zero;
        return (PathTween)Path(getter, setter, targets, durations, host).SetOffsetFromStart();
    }

    // The facade's callers name no object, so a tween without a host given runs on the running one.
    private static Host? Ambient => Host.Current;
}
