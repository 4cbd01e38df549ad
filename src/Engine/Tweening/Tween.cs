using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// A value animated over time by the host's <see cref="TweenRunner"/>. A tween starts at the runner's next update
/// after it is created, reads its start value then (unless a start value was given), and stays active until it
/// completes or is killed; either way it is then inactive for good and its awaiters resume. A tween whose target
/// (see <see cref="SetTarget"/>) is a destroyed engine object is killed at the next update. Main thread only.
/// </summary>
public abstract class Tween
{
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action? onComplete;

    /// <summary>A tween of <paramref name="duration"/> seconds (a negative duration counts as 0).</summary>
    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>Seconds from start to end. A value tween of 0 seconds writes its end value when created and
    /// completes at the first update.</summary>
    public float Duration { get; }

    /// <summary>Seconds played so far, 0 to <see cref="Duration"/>.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The easing curve over the whole duration (default <see cref="Ease.OutQuad"/>).</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>When true the tween advances by unscaled frame time (ignores <see cref="FrameTime.TimeScale"/>).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Values are rounded to whole numbers (default false).</summary>
    public bool Snapping { get; private set; }

    /// <summary>The object the tween animates; a destroyed engine object kills the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>True from creation until the tween completes or is killed; never true again after that.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end value (through its duration or <c>Kill(true)</c>); a plain kill
    /// leaves it false.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the start value was taken.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Completes (never fails) when the tween stops being active.</summary>
    public Task Completion => done.Task;

    /// <summary>Lets <c>await tween</c> wait until the tween is no longer active (completed or killed).</summary>
    public TaskAwaiter GetAwaiter() => done.Task.GetAwaiter();

    /// <summary>Sets <see cref="Ease"/>; returns this tween.</summary>
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Makes the tween independent of the time scale (true) or scaled (false, default).</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    /// <summary>Sets <see cref="Snapping"/>; returns this tween.</summary>
    public Tween SetSnapping(bool snapping = true) { Snapping = snapping; return this; }

    /// <summary>Sets <see cref="Target"/> (null for none); returns this tween.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Runs once when the tween reaches its end (not when killed).</summary>
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> the end value is applied and the completion
    /// callback runs first; without, the value stays where it is. Nothing happens on an inactive tween.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        Stop();
    }

    /// <summary>Awaits the tween; a cancelled token kills it where it stands and the wait ends normally.</summary>
    public async Task AwaitAsync(CancellationToken token)
    {
        if (!IsActive) return;
        await using (token.Register(static s => ((Tween)s!).Kill(), this, useSynchronizationContext: true))
            await done.Task;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween is no longer active.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target is EngineObject eo && eo.IsDestroyed)
        {
            Stop();
            return false;
        }
        EnsureStarted();
        Elapsed = MathF.Min(Elapsed + dt, Duration);
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration), Elapsed);
        return true;
    }

    private void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        OnStart();
    }

    private void Finish()
    {
        EnsureStarted();
        Elapsed = Duration;
        Apply(1f, Duration);
        IsComplete = true;
        try { onComplete?.Invoke(); }
        finally { Stop(); }
    }

    private void Stop()
    {
        IsActive = false;
        done.TrySetResult();
    }

    /// <summary>Takes the start value (at the first update, or when the tween is completed before one).</summary>
    protected abstract void OnStart();

    /// <summary>Writes the value for eased blend <paramref name="eased"/> at <paramref name="elapsed"/> seconds.</summary>
    protected abstract void Apply(float eased, float elapsed);
}
