namespace Engine.Animation;

/// <summary>A state of an animator layer: the clip it plays, at a speed, and its outgoing transitions in priority order.
/// Part of its controller: built on one thread, then only read.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    /// <summary>The layer the state belongs to.</summary>
    public AnimatorLayer Layer { get; }

    /// <summary>The state's name within its layer.</summary>
    public string Name { get; }

    /// <summary>The clip played, or null.</summary>
    public AnimationClip? Clip { get; }

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int ShortNameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Play speed multiplier (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (a run that speeds up with the movement), or null.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set
        {
            speedParameter = value;
            SpeedParameterHash = value is null ? 0 : Animator.StringToHash(value);
        }
    }

    private string? speedParameter;

    internal int SpeedParameterHash { get; private set; }

    /// <summary>Seconds of one play-through: the clip's length, 1 without a clip or for an empty clip.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    /// <summary>Whether the state starts over at its end: its clip's setting, false without a clip.</summary>
    public bool Loop => Clip?.Loop ?? false;

    /// <summary>Outgoing transitions, in priority order (the order added).</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>, after those there are.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}
