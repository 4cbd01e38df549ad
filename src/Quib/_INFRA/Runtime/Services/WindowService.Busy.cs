using Engine;

namespace Tarvox.Tarvlib;

public partial class WindowService
{
    /// <summary>Open busy scopes, oldest first.</summary>
    public readonly List<BusyScope> busyStack = new();

    /// <summary>Opens a busy scope named <paramref name="opName"/> (the caller disposes it); with <paramref name="show"/>
    /// false nothing opens and null is returned.</summary>
    /// <exception cref="InvalidOperationException">The busy window cannot open (no holder or template); nothing of
    /// the scope stays behind.</exception>
    public IDisposable? Busy(string? opName = null, bool show = true) => show ? new BusyScope(this, opName) : null;

    /// <summary>Declares part of the innermost scope's wait as the operation's own work.</summary>
    public void SetBusyInternalDuration(float duration)
    {
        if (busyStack.Count == 0)
        {
            TA.Warn("WindowService", "trying to SetBusyInternalDuration when busyStack is empty");
            return;
        }
        busyStack[^1].InternalDuration = duration;
    }

    public bool IsBusy => busyStack.Count > 0;

    public bool IsBusyOrTransitionOpen => IsBusy || WindowUtils.IsTransitionOpen;

    /// <summary>The oldest open scope's name; null when not busy.</summary>
    public string? BusyName => busyStack.Count > 0 ? busyStack[0].BusyName : null;

    internal float? BusyDuration => busyStack.Count > 0 ? busyStack[0].DurationRealTime : null;

    public float? BusyOrTransitionDuration => BusyDuration ?? WindowUtils.TransitionDuration;

    private void ShowBusyWindow() => ShowAndGet<BusyWindow>();

    private void HideBusyWindow() => RemoveWindow<BusyWindow>(false);

    private void RefreshBusySource()
    {
        if (GetByType<BusyWindow>(true) is { } w) w.source = string.Join(" -> ", busyStack.Select(s => s.BusyName));
    }
}
