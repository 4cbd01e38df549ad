using Engine;
using Engine.UI;

namespace Tarvox.Quib.Enemies;

/// <summary>A boss's health bar: it fills up at start, drops at once on damage, and the damage bar behind it trails
/// down to the new value.</summary>
public sealed class BossHPBar : Behaviour
{
    public Image? hpFillBar;
    public Image? hpDamageBar;
    public float fillTime = 1f;
    public float damageDelay = 0.5f;

    private int damageRun;

    public float Fill => hpFillBar?.FillAmount ?? 0f;

    protected override void Start() => StartRoutine(FillUp);

    private async Task FillUp(CancellationToken token)
    {
        float f = 0f;
        while (true)
        {
            f = fillTime > 0f ? f + Host.Time.DeltaTime / fillTime : 1f;
            if (f >= 1f) break;
            SetBars(f);
            await Host.Tasks.NextFrame(token);
        }
        if (hpFillBar is not null) hpFillBar.FillAmount = 1f;
    }

    private void SetBars(float f)
    {
        if (hpFillBar is not null) hpFillBar.FillAmount = f;
        if (hpDamageBar is not null) hpDamageBar.FillAmount = f;
    }

    /// <summary>Lowers the bar by <paramref name="damage"/>, a fraction of the full bar.</summary>
    public void TakeDamage(float damage)
    {
        if (hpFillBar is not null) hpFillBar.FillAmount = Math.Clamp(hpFillBar.FillAmount - damage, 0f, 1f);
        int run = ++damageRun;
        StartRoutine(token => Trail(run, token));
    }

    private async Task Trail(int run, CancellationToken token)
    {
        if (hpDamageBar is null) return;
        float from = hpDamageBar.FillAmount, t = 0f;
        // A later hit takes over the trail from where this one left it.
        while (run == damageRun)
        {
            t = damageDelay > 0f ? t + Host.Time.DeltaTime / damageDelay : 1f;
            if (t >= 1f)
            {
                hpDamageBar.FillAmount = Fill;
                return;
            }
            hpDamageBar.FillAmount = from + (Fill - from) * t;
            await Host.Tasks.NextFrame(token);
        }
    }
}
