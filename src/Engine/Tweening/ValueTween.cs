using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> from its start value to an end value through a
/// getter and a setter. Supported types: float, <see cref="Vector2"/> and <see cref="Vector3"/>. Main thread only, like
/// every tween.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private static readonly Func<T, T, float, bool, T> Blend = TweenBlend.For<T>();
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private T? from;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        End = end;
        // Nothing is in between for an instant tween: show its end at once; it completes at the next update.
        if (Duration <= 0f) setter(end);
    }

    /// <summary>The value the tween starts from: the one given to <see cref="From"/>, else the getter's value at the
    /// start (default until then).</summary>
    public T Start { get; private set; }

    /// <summary>The value the tween ends on.</summary>
    public T End { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once (an
    /// instant tween writes its end value right after).</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        Start = value;
        setter(value);
        if (Duration <= 0f) setter(End);
        return this;
    }

    /// <summary>Takes <see cref="Start"/>: the <see cref="From"/> value, else the getter's.</summary>
    protected override void OnStart() => Start = from ?? getter();

    /// <summary>Writes the blend of <see cref="Start"/> and <see cref="End"/> (rounded when snapping).</summary>
    protected override void Apply(float eased, float elapsed) => setter(Blend(Start, End, eased, Snapping));
}

internal static class TweenBlend
{
    public static Func<T, T, float, bool, T> For<T>() where T : struct
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, bool, float>)((a, b, k, s) => Round(a + (b - a) * k, s)),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, bool, Vector2>)((a, b, k, s) => Round(a + (b - a) * k, s)),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, bool, Vector3>)((a, b, k, s) => Round(a + (b - a) * k, s)),
            _ => throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported"),
        };
        return (Func<T, T, float, bool, T>)f;
    }

    public static float Round(float v, bool snap) => snap ? MathF.Round(v) : v;
    public static Vector2 Round(Vector2 v, bool snap) => snap ? new(MathF.Round(v.X), MathF.Round(v.Y)) : v;
    public static Vector3 Round(Vector3 v, bool snap) => snap ? new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
