using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A tween of a 3-vector through a sequence of targets, each reached in its own duration (linear between targets;
/// the tween's ease maps overall time). With <see cref="OffsetFromStart"/> the value read at the start is added to
/// every target, so the targets are offsets around the start value: the mode shakes are built with. Main thread only,
/// like every tween.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] targets;
    private readonly float[] ends;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] targets, float[] durations)
        : base(Sum(targets, durations))
    {
        this.getter = getter;
        this.setter = setter;
        this.targets = (Vector3[])targets.Clone();
        ends = new float[durations.Length];
        float acc = 0;
        for (int i = 0; i < durations.Length; i++) ends[i] = acc += MathF.Max(0f, durations[i]);
        SetEase(Ease.Linear);
    }

    /// <summary>Targets are offsets from the start value.</summary>
    public bool OffsetFromStart { get; private set; }

    /// <summary>The value read at the tween's start (zero until then).</summary>
    public Vector3 Start { get; private set; }

    /// <summary>The targets as given (before any start offset).</summary>
    public IReadOnlyList<Vector3> Targets => targets;

    /// <summary>Seconds of each step, in order.</summary>
    public IReadOnlyList<float> StepDurations => ends.Select((e, i) => i == 0 ? e : e - ends[i - 1]).ToArray();

    /// <summary>Sets <see cref="OffsetFromStart"/> (read when the tween starts); returns this tween.</summary>
    public PathTween SetOffsetFromStart(bool offset = true) { OffsetFromStart = offset; return this; }

    /// <summary>Reads <see cref="Start"/> through the getter.</summary>
    protected override void OnStart() => Start = getter();

    /// <summary>Writes the point of the path at the eased share of the duration (rounded when snapping).</summary>
    protected override void Apply(float eased, float elapsed)
    {
        float time = eased * Duration;
        int i = 0;
        while (i < ends.Length - 1 && time > ends[i]) i++;
        float segStart = i == 0 ? 0f : ends[i - 1];
        float seg = ends[i] - segStart;
        float k = seg <= 0f ? 1f : MathX.Clamp01((time - segStart) / seg);
        Vector3 a = i == 0 ? (OffsetFromStart ? Vector3.Zero : Start) : targets[i - 1];
        Vector3 b = targets[i];
        Vector3 v = a + (b - a) * k;
        if (OffsetFromStart) v += Start;
        setter(TweenBlend.Round(v, Snapping));
    }

    private static float Sum(Vector3[] targets, float[] durations)
    {
        if (targets.Length == 0 || targets.Length != durations.Length)
            throw new ArgumentException("A path needs one duration per target and at least one target");
        float s = 0;
        foreach (float d in durations) s += MathF.Max(0f, d);
        return s;
    }
}
