/*
 * Runs nested screen transitions that share one loading overlay. Opening pushes a record on the
 * stack, reports it and marks the player busy, and only then looks for an overlay to keep, take
 * back or create. Closing pops the newest record and reports it, and the overlay fades out only
 * when the stack is empty. The stack is the shared state, so each opening needs one close, and
 * closes work newest first whoever calls them.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Screen transitions: a stack of open transitions, each reported like a busy scope (type "transition") and marking
/// the player busy, and the loading overlay that fades in with the first and out after the last. A transition opened
/// while the overlay fades out takes that overlay back. Main thread.
/// </summary>
[SpecialStaticState("the open transitions of the run")]
public static class WindowUtils
{
    /// <summary>
    /// Holds the activity and both clocks as they were at opening, so the close can report them
    /// after the activity has changed.
    /// </summary>
    public sealed record TransitionInfo(string? Source, string? StartActivity, float StartScreenTime, float StartRealTime)
    {
        public float DurationRealTime => TimeUtils.RealtimeSinceStartup - StartRealTime;
    }

    private static readonly Stack<TransitionInfo> stack = new();

    /// <summary>The newest open transition's source; "unknown" when none is open.</summary>
    public static string? TransitionSource => stack.Count > 0 ? stack.Peek().Source : "unknown";

    public static bool IsTransitionOpen => stack.Count > 0;

    public static float? TransitionDuration => stack.Count > 0 ? stack.Peek().DurationRealTime : null;

    /// <summary>Opens a transition; completes once the overlay is shown.</summary>
    public static async Task ShowTransition([CallerMemberName] string? source = null, bool immediate = false)
    {
        AnalyticsService analytics = TServices.Get<AnalyticsService>();
        var info = new TransitionInfo(source, analytics.CurrActivityTypeAndName, ScreenTime(), TimeUtils.RealtimeSinceStartup);
        stack.Push(info);
        // Built after the push and listed newest first: opening A, then B, gives "B -> A".
        string text = SourceText();
        // The depth leaves out the transition itself: 0 for the first, 1 for one nested in it. The
        // close reports the count after its pop, which gives the same number.
        TA.Player_BusyOpen(new BusyOpenData(text, "transition", info.StartActivity, stack.Count - 1));
        analytics.MarkBusy("transition", source ?? string.Empty);

        WindowService windows = TCoreServices.Window;
        LoadingOverlayWindow? overlay = OpenOverlay(windows);
        // An overlay already meant to show keeps its source text and is not animated again; one
        // that is fading out goes on to AnimateIn.
        if (overlay is { ShouldBeShowing: true }) return;
        overlay ??= windows.ShowAndGet<LoadingOverlayWindow>();
        overlay.source = text;
        await overlay.AnimateIn(immediate);
    }

    /// <summary>
    /// Passes its own caller's name on; otherwise the recorded source would be this method.
    /// </summary>
    public static Task ShowTransitionImmediate([CallerMemberName] string? source = null) => ShowTransition(source, true);

    /// <summary>
    /// The push happens before this returns, since the async method runs synchronously up to its
    /// first await; a hide may follow at once.
    /// </summary>
    public static void StartShowTransition([CallerMemberName] string? source = null, bool immediate = false) =>
        Async.Wrap(ShowTransition(source, immediate), nameof(WindowUtils), nameof(StartShowTransition));

    public static void StartShowTransitionImmediate([CallerMemberName] string? source = null) =>
        Async.Wrap(ShowTransition(source, true), nameof(WindowUtils), nameof(StartShowTransitionImmediate));

    /// <summary>Closes the newest transition; after the last, fades the overlay out and removes it.</summary>
    public static async Task HideTransition(bool interactable = false)
    {
        WindowService windows = TCoreServices.Window;
        var overlay = windows.GetByType<LoadingOverlayWindow>(true);
        // With nothing open there is no close to report, but a leftover overlay is still removed.
        if (stack.Count == 0)
        {
            if (overlay is null) return;
            TA.Warn("WindowUtils", "trying to Hide a busy_transition window while the stack is empty and transition window is open");
            await FadeOutAndRemove(windows, overlay, interactable);
            return;
        }
        AnalyticsService analytics = TServices.Get<AnalyticsService>();
        TransitionInfo info = stack.Pop();
        float duration = ScreenTime() - info.StartScreenTime;
        TA.Player_BusyClose(new BusyCloseData(info.Source, duration, info.DurationRealTime, null, duration, "transition",
            info.StartActivity, analytics.CurrActivityTypeAndName, stack.Count));
        if (stack.Count > 0)
        {
            // The transition below becomes the busy reason again.
            analytics.MarkBusy("transition", stack.Peek().Source ?? string.Empty);
            return;
        }
        // Only the last close adds its time, as it spans the nested ones: A opened at 10 and B at
        // 12, closed at 15 and 18, add 8, not 11.
        analytics.CumulativeBusyDuration += duration;
        analytics.UnMarkBusy();
        if (overlay is null)
        {
            TA.Warn("WindowUtils", "trying to close busy_transition window after emptying stack, but it's already closed");
            return;
        }
        await FadeOutAndRemove(windows, overlay, interactable);
    }

    public static void StartHideTransition() => Async.Wrap(HideTransition(false), nameof(WindowUtils), nameof(StartHideTransition));

    public static WindowTransitionScope ScreenTransition(bool showImmediately = false) => new(showImmediately);

    private static async Task FadeOutAndRemove(WindowService windows, LoadingOverlayWindow overlay, bool interactable)
    {
        await overlay.AnimateOut(interactable);
        // A transition opened during the fade took the overlay back.
        if (!IsTransitionOpen && !overlay.ShouldBeShowing) windows.RemoveWindow(overlay, true);
    }

    private static LoadingOverlayWindow? OpenOverlay(WindowService windows)
    {
        // Skips overlays that are destroyed, closing or inactive; null makes the caller show a new
        // one.
        foreach (BaseWindow w in windows.transitionWindows)
            if (w is LoadingOverlayWindow o && !o.IsDestroyed && !o.IsClosing && o.GameObject.ActiveInHierarchy) return o;
        return null;
    }

    private static string SourceText() => string.Join(" -> ", stack.Select(t => t.Source));

    /// <summary>
    /// Without a session service the time is 0, so durations on this clock are 0 too.
    /// </summary>
    private static float ScreenTime() => TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun() ?? 0f;

    internal static void ResetForTests() => stack.Clear();
}
