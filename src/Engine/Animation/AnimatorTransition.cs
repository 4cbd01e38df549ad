namespace Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to <see cref="Destination"/> once every condition holds and, with an
/// exit time, once the source state's normalized time passed <see cref="ExitTime"/>. The source and destination
/// blend over <see cref="Duration"/> seconds, during which the layer is in transition. Triggers named in the
/// conditions are consumed when the transition starts. Part of its controller: built on one thread, then only read.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    /// <summary>The state the transition goes to.</summary>
    public AnimatorState Destination { get; }

    /// <summary>The conditions, all of which must hold (none: only the exit time, if any, decides).</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Whether the transition waits for <see cref="ExitTime"/> (default false).</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may start (with <see cref="HasExitTime"/>;
    /// default 1, the end of the first play-through).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend time in seconds (default 0.1; 0 switches at once).</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>For transitions from any state: may also start when the destination is already the current state.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds the condition "<paramref name="parameter"/> <paramref name="mode"/> <paramref name="threshold"/>"
    /// (the threshold is unused by <see cref="ConditionMode.If"/> and <see cref="ConditionMode.IfNot"/>); returns this
    /// transition. A parameter the controller lacks makes the condition fail.</summary>
    public AnimatorTransition When(ConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, Animator.StringToHash(parameter), threshold));
        return this;
    }

    /// <summary>Makes the transition wait until the source state's normalized time reaches
    /// <paramref name="exitTime"/>; returns this transition.</summary>
    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    /// <summary>Sets <see cref="Duration"/> (negative counts as 0); returns this transition.</summary>
    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}
