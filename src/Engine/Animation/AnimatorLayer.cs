namespace Engine.Animation;

/// <summary>A state machine of an animator controller: states, the default state and transitions from any state.
/// Part of its controller: built on one thread, then only read.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    internal AnimatorLayer(string name) => Name = name;

    /// <summary>The layer's name: the first part of its states' full paths ("Base Layer.Idle").</summary>
    public string Name { get; }

    /// <summary>The states, in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked before the current state's own, from whatever state is playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Adds a state playing <paramref name="clip"/> (none: a state of 1 second); the first
    /// state added becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(this, name, clip);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>Adds a transition from any state to <paramref name="destination"/>, checked after those added before.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    /// <summary>The first state whose short name or "Layer.State" path has this hash, or null.</summary>
    public AnimatorState? FindState(int shortNameHash) => states.Find(s => s.ShortNameHash == shortNameHash || s.FullPathHash == shortNameHash);
}
