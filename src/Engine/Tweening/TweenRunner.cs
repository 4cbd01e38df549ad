namespace Engine.Tweening;

/// <summary>
/// Advances the host's tweens once per frame at the frame start (before behaviours' updates), by scaled or unscaled
/// frame time as each tween asks. Created on first use through <see cref="Tweens"/>. Main thread only.
/// </summary>
public sealed class TweenRunner : EngineModule
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();

    /// <summary>Tweens that are active now, including those added this frame.</summary>
    public int ActiveCount => active.Count + added.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (Tween t in Snapshot())
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Whether an active tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (Tween t in active) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        foreach (Tween t in added) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        foreach (Tween t in Snapshot()) t.Kill(complete);
    }

    private Tween[] Snapshot() => [.. active, .. added];

    protected internal override void OnFrameStart()
    {
        active.AddRange(added);
        added.Clear();
        float scaled = Host.Time.FrameDelta, unscaled = Host.Time.UnscaledDeltaTime;
        int keep = 0;
        for (int i = 0; i < active.Count; i++)
        {
            Tween t = active[i];
            bool alive;
            try { alive = t.Advance(t.IsUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Exception(e);
                t.Kill();
                alive = false;
            }
            if (alive) active[keep++] = t;
        }
        active.RemoveRange(keep, active.Count - keep);
    }
}
