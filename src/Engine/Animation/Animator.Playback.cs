namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>The state playing on the layer; during a transition, the state being left.</summary>
    /// <exception cref="IndexOutOfRangeException">No such layer.</exception>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        LayerPlayback p = playback[layerIndex];
        return Info(p.Current, p.Time);
    }

    /// <summary>The destination of the running transition, or a default (all zero) info when there is none.</summary>
    /// <exception cref="IndexOutOfRangeException">No such layer.</exception>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        LayerPlayback p = playback[layerIndex];
        return p.Next is null ? default : Info(p.Next, p.NextTime);
    }

    /// <summary>Whether the layer is blending into another state.</summary>
    /// <exception cref="IndexOutOfRangeException">No such layer.</exception>
    public bool IsInTransition(int layerIndex) => playback[layerIndex].Next is not null;

    /// <summary>Progress of the running transition from 0 to 1 (0 when none).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        return Progress(playback[layerIndex]);
    }

    private static float Progress(LayerPlayback p)
        => p.Next is null || p.Transition is null ? 0f : p.Transition.Duration <= 0 ? 1f : MathX.Clamp01(p.TransitionTime / p.Transition.Duration);

    /// <summary>The states blended on a layer now: current (weight 1 - blend) and next (weight blend), with their
    /// clip times in seconds. For pose drivers.</summary>
    public (AnimatorState? Current, float CurrentTime, AnimatorState? Next, float NextTime, float Blend) GetPlayback(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)playback.Length) return default;
        LayerPlayback p = playback[layerIndex];
        return (p.Current, ClipTime(p.Current, p.Time), p.Next, p.Next is null ? 0f : ClipTime(p.Next, p.NextTime), GetTransitionProgress(layerIndex));
    }

    /// <summary>Jumps to a state at once (no transition), at the given normalized time.</summary>
    /// <exception cref="ArgumentException">The layer has no such state.</exception>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        LayerPlayback p = playback[layerIndex];
        AnimatorState s = p.Layer.FindState(StringToHash(stateName)) ?? throw new ArgumentException($"No state {Quote.Value(stateName)}", nameof(stateName));
        p.Enter(s, normalizedTime * s.Length);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (the frame loop calls it; tests may too).</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null) return;
        float dt = deltaTime * Speed;
        foreach (LayerPlayback p in playback)
        {
            if (p.Current is null) continue;
            float prevNorm = p.Time / p.Current.Length;
            p.Time += dt * StateSpeed(p.Current);
            if (p.Next is not null)
            {
                p.NextTime += dt * StateSpeed(p.Next);
                p.TransitionTime += dt;
                if (p.TransitionTime >= p.Transition!.Duration) p.Enter(p.Next, p.NextTime);
            }
            else
            {
                AnimatorTransition? t = Pick(p, prevNorm, p.Time / p.Current.Length);
                if (t is not null) Begin(p, t);
            }
            // Curves follow whichever state dominates the blend.
            bool nextLeads = p.Next is not null && Progress(p) >= 0.5f;
            ApplyCurves(nextLeads ? p.Next : p.Current, nextLeads ? p.NextTime : p.Time);
        }
    }

    private float StateSpeed(AnimatorState s)
        => s.SpeedParameter is null ? s.Speed : s.Speed * (indexByHash.TryGetValue(s.SpeedParameterHash, out int i) ? values[i] : 1f);

    private AnimatorTransition? Pick(LayerPlayback p, float prevNorm, float norm)
    {
        // Index loops: enumerating the read-only lists would allocate every frame.
        IReadOnlyList<AnimatorTransition> any = p.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
            if ((any[i].Destination != p.Current || any[i].CanTransitionToSelf) && Passes(any[i], p.Current!, prevNorm, norm)) return any[i];
        IReadOnlyList<AnimatorTransition> own = p.Current!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], p.Current, prevNorm, norm)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState from, float prevNorm, float norm)
    {
        if (t.HasExitTime && !ExitReached(from.Loop, prevNorm, norm, t.ExitTime)) return false;
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            AnimatorCondition c = conditions[k];
            if (!indexByHash.TryGetValue(c.Hash, out int i)) return false;
            float v = values[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // A looping state offers its exit time once per loop, when the play passes it; a non-looping one from then on.
    private static bool ExitReached(bool loop, float prevNorm, float norm, float exit)
    {
        if (norm < exit) return false;
        if (!loop || prevNorm < exit) return true;
        float frac = exit - MathF.Floor(exit);
        return MathF.Floor(norm - frac) > MathF.Floor(prevNorm - frac);
    }

    private void Begin(LayerPlayback p, AnimatorTransition t)
    {
        for (int k = 0; k < t.Conditions.Count; k++)
            if (t.Conditions[k] is var c && indexByHash.TryGetValue(c.Hash, out int i) && parameters[i].Type == AnimatorParameterType.Trigger) values[i] = 0f;
        if (t.Duration <= 0f)
        {
            p.Enter(t.Destination, 0f);
            return;
        }
        p.Next = t.Destination;
        p.NextTime = 0f;
        p.TransitionTime = 0f;
        p.Transition = t;
    }

    private void ApplyCurves(AnimatorState? s, float time)
    {
        float ct = ClipTime(s, time);
        if (hasBindings) ApplyBindings(s, ct);
        if (s?.Clip is not { FloatCurves.Count: > 0 } clip) return;
        foreach (var (name, curve) in clip.FloatCurves)
            if (indexByHash.TryGetValue(StringToHash(name), out int i)) values[i] = curve.Evaluate(ct);
    }

    private static float ClipTime(AnimatorState? s, float time)
    {
        if (s is null) return 0f;
        float len = s.Length;
        return s.Loop ? MathX.Repeat(time, len) : MathF.Min(time, len);
    }

    private static AnimatorStateInfo Info(AnimatorState? s, float time) => s is null
        ? default
        : new AnimatorStateInfo(s.ShortNameHash, s.FullPathHash, time / s.Length);

    private sealed class LayerPlayback
    {
        public LayerPlayback(AnimatorLayer layer)
        {
            Layer = layer;
            Current = layer.DefaultState;
        }

        public AnimatorLayer Layer { get; }
        public AnimatorState? Current;
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float TransitionTime;
        public AnimatorTransition? Transition;

        public void Enter(AnimatorState s, float time)
        {
            Current = s;
            Time = time;
            Next = null;
            Transition = null;
            TransitionTime = 0f;
        }
    }
}
