namespace Engine.Tweening;

/// <summary>
/// Advances the host's tweens once per frame at the frame start (before behaviours' updates), by scaled or unscaled
/// frame time as each tween asks. Created on first use through <see cref="Tweens"/>. Main thread only.
/// </summary>
public sealed class TweenRunner : EngineModule
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();

    internal T Add<T>(T tween) where T : Tween
    {
        added.Add(tween);
        return tween;
    }

    /// <summary>Advances every active tween by this frame's time; a tween that throws is logged and killed.</summary>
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
