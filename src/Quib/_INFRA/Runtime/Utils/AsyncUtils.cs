using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Waits in game or unscaled time at the per-frame or physics-step point, delayed calls and cooperative yields,
/// on the current host's frame loop. Main thread.
/// </summary>
public static class AsyncUtils
{
    private static long lastMsYield;

    /// <summary>Waits <paramref name="timeSec"/> of unscaled time; never ends in the calling frame with <paramref name="makeSureToSkipAFrame"/>. Not positive: already complete.</summary>
    public static async Task DelayRealtimeSec(float timeSec, bool makeSureToSkipAFrame = false)
    {
        if (!(timeSec > 0f)) return;
        Host host = CurrentHost;
        int frame = host.Time.FrameCount;
        await Wait(MsFromSeconds(timeSec), DelayKind.Unscaled, FramePoint.Update);
        if (makeSureToSkipAFrame && host.Time.FrameCount == frame) await host.Tasks.Yield(FramePoint.Update);
    }

    public static Task WaitForSecondsUnscaled(float seconds) => Wait(MsFromSeconds(seconds), DelayKind.Unscaled, FramePoint.Update);

    /// <summary>An unscaled wait that ends cancelled when the caller's <paramref name="cts"/> (which the caller owns) is cancelled.</summary>
    public static Task WaitForSecondsUnscaledWithCancel(float seconds, out CancellationTokenSource cts)
    {
        cts = new CancellationTokenSource();
        return Wait(MsFromSeconds(seconds), DelayKind.Unscaled, FramePoint.Update, cts.Token);
    }

    public static Task WaitForSeconds(float seconds) => Wait(MsFromSeconds(seconds), DelayKind.Scaled, FramePoint.Update);

    public static Task WaitForSecondsFixedUpdate(float seconds) => Wait(MsFromSeconds(seconds), DelayKind.Scaled, FramePoint.FixedUpdate);

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delayMs"/>; nothing when <paramref name="context"/> was
    /// already destroyed (it is looked at once, before the wait). A failure of the callback fails the task.
    /// </summary>
    public static async Task DelayedCall(Action callback, int delayMs, EngineObject? context = null, bool ignoreTimeScale = false)
    {
        if (EngineObjectExtensions.IsDestroyed(context)) return;
        await Wait(delayMs, ignoreTimeScale ? DelayKind.Unscaled : DelayKind.Scaled, FramePoint.Update);
        callback();
    }

    /// <summary>Calls the action after <paramref name="ms"/> of game time; failures are reported, never thrown.</summary>
    public static void InvokeAfter(Action action, int ms) => _ = InvokeAfterCore(action, ms);

    private static async Task InvokeAfterCore(Action action, int ms)
    {
        try
        {
            await Wait(ms, DelayKind.Scaled, FramePoint.Update);
            action();
        }
        catch (Exception e)
        {
            TA.Exception("AsyncUtils.InvokeAfter", e);
        }
    }

    /// <summary>Waits <paramref name="delayMs"/> of game time; 0 or less is already complete.</summary>
    public static Task Delay(int delayMs) => delayMs <= 0 ? Task.CompletedTask : Wait(delayMs, DelayKind.Scaled, FramePoint.Update);

    /// <summary>Gives the frame back at most once every <paramref name="ms"/> milliseconds of the framework clock.</summary>
    public static async Task YieldEveryMs(int ms = 16)
    {
        if (TimeUtils.RealtimeSinceStartupMs - lastMsYield < ms) return;
        await CurrentHost.Tasks.Yield(FramePoint.Update);
        lastMsYield = TimeUtils.RealtimeSinceStartupMs;
    }

    // Single precision, cut toward zero (saturating beyond the 32-bit range).
    private static int MsFromSeconds(float seconds) => (int)(seconds * 1000f);

    private static Task Wait(int ms, DelayKind kind, FramePoint point, CancellationToken token = default) =>
        CurrentHost.Tasks.Delay(ms / 1000f, kind, point, token);

    private static Host CurrentHost => AmbientHost.Require();

    internal static void ResetForTests() => lastMsYield = 0;
}
