using Engine;
using Engine.Animation;

namespace Tarvox.Tarvlib;

/// <summary>
/// Awaitable animator triggers and state waits, tested once per frame at the per-frame point. A destroyed
/// animator counts as gone: the trigger forms then do nothing, and conditions that need the animator stay false.
/// "Quiet" waits end normally when their token is cancelled; the others end cancelled. Main thread only.
/// </summary>
public static class AnimationExtensions
{
    /// <summary>Completes, from the next frame on, once the layer's current state is <paramref name="stateName"/> or the animator is gone. Quiet.</summary>
    public static async Task WaitForState(this Animator animator, string stateName, CancellationToken cancellationToken = default, int layerIndex = 0)
    {
        int hash = Animator.StringToHash(stateName);
        await Quiet(LibraryWaitUntil(animator, () => !animator.Alive() || animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash == hash, cancellationToken));
    }

    /// <summary>Completes once the current state has played through its end (normalized time above 1). Quiet.</summary>
    public static async Task WaitForStateReachedLastFrame(this Animator animator, CancellationToken cancellationToken = default, int layerIndex = 0)
    {
        bool NotPastEnd() => animator.Alive() && animator.GetCurrentAnimatorStateInfo(layerIndex).NormalizedTime <= 1f;
        if (!await Quiet(Async.WaitUntilImmediate(NotPastEnd, FramePoint.Update, cancellationToken))) return;
        await Quiet(LibraryWaitUntil(animator, () => !NotPastEnd(), cancellationToken));
    }

    /// <summary>
    /// Waits for the layer to start a transition (quiet), then for the state being left to be replaced (cancellation
    /// passes on).
    /// </summary>
    public static async Task WaitForNewStateFinish(this Animator animator, CancellationToken cancellationToken = default, int layerIndex = 0)
    {
        bool inTransition = await Quiet(Async.WaitUntilImmediate(() => animator.Alive() && animator.IsInTransition(layerIndex), FramePoint.Update, cancellationToken));
        if (!inTransition || !animator.Alive()) return;
        int leaving = animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash;
        await Async.WaitUntilImmediate(() => animator.Alive() && animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash != leaving, FramePoint.Update, cancellationToken);
    }

    /// <summary>Waits for the state <paramref name="stateName"/> (quiet), then for the layer to leave it (cancellation passes on).</summary>
    public static async Task WaitForStateChange(this Animator animator, string stateName, CancellationToken cancellationToken = default, int layerIndex = 0)
    {
        if (!await Quiet(Async.WaitUntilImmediate(() => animator.Alive() && animator.GetCurrentAnimatorStateInfo(layerIndex).IsName(stateName), FramePoint.Update, cancellationToken))) return;
        await Async.WaitUntilImmediate(() => animator.Alive() && !animator.GetCurrentAnimatorStateInfo(layerIndex).IsName(stateName), FramePoint.Update, cancellationToken);
    }

    public static Task TriggerAndWaitForSpecificState(this Animator animator, int triggerHash, string stateName, CancellationToken cancellationToken = default) =>
        Trigger(animator, triggerHash, () => animator.WaitForState(stateName, cancellationToken, 0));

    public static Task TriggerAndWaitForNewStateFinish(this Animator animator, string triggerName, CancellationToken cancellationToken = default) =>
        animator.TriggerAndWaitForNewStateFinish(Animator.StringToHash(triggerName), cancellationToken);

    public static Task TriggerAndWaitForNewStateFinish(this Animator animator, int triggerHash, CancellationToken cancellationToken = default) =>
        Trigger(animator, triggerHash, () => animator.WaitForNewStateFinish(cancellationToken, 0));

    public static Task TriggerAndWaitForStateFinish(this Animator animator, string triggerName, CancellationToken cancellationToken = default) =>
        animator.TriggerAndWaitForStateFinish(Animator.StringToHash(triggerName), cancellationToken);

    public static Task TriggerAndWaitForStateFinish(this Animator animator, int triggerHash, CancellationToken cancellationToken = default) =>
        Trigger(animator, triggerHash, () => animator.WaitForStateReachedLastFrame(cancellationToken, 0));

    public static Task TriggerAndWaitForStateChange(this Animator animator, string trigger, string stateName)
    {
        if (!animator.Alive()) return Task.CompletedTask;
        animator.SetTrigger(trigger);
        return animator.WaitForStateChange(stateName, default, 0);
    }

    /// <summary>The length in seconds of the controller's first clip named exactly <paramref name="animName"/>; 0 and an error line when none.</summary>
    public static float GetAnimationLength(this Animator animator, string animName)
    {
        AnimationClip? clip = animator.Controller?.Clips.FirstOrDefault(c => string.Equals(c.Name, animName, StringComparison.Ordinal));
        if (clip is not null) return clip.Length;
        animator.LogError($"No animation clip named {Quote.Value(animName)} was found");
        return 0f;
    }

    private static Task Trigger(Animator animator, int triggerHash, Func<Task> wait)
    {
        if (!animator.Alive()) return Task.CompletedTask;
        animator.SetTrigger(triggerHash);
        return wait();
    }

    // The library's own wait first tests at the next per-frame point.
    // The frames are the animator's host's; a null animator waits on the running host.
    private static async Task LibraryWaitUntil(Animator? animator, Func<bool> condition, CancellationToken token)
    {
        Host host = animator is not null ? animator.Host : AmbientHost.Require();
        await host.Tasks.Yield(FramePoint.Update, token);
        await host.Tasks.WaitUntil(condition, FramePoint.Update, token);
    }

    /// <summary>False when the wait ended by its cancellation.</summary>
    private static async Task<bool> Quiet(Task wait)
    {
        try
        {
            await wait;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
