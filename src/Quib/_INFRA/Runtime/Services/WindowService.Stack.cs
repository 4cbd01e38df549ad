using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

public partial class WindowService
{
    /// <summary>The oldest window of exactly class <paramref name="t"/> in the stack (or the transition list), or null.</summary>
    public BaseWindow? GetByType(Type t, bool isTransition = false)
    {
        foreach (BaseWindow w in isTransition ? transitionWindows : ActiveWindows)
            if (w.GetType() == t) return w;
        return null;
    }

    public T? GetByType<T>(bool isTransition = false) where T : BaseWindow => (T?)GetByType(typeof(T), isTransition);

    /// <summary>A <typeparamref name="T"/> is open and active in the scene.</summary>
    public bool IsOpen<T>(bool isTransition = false) where T : BaseWindow =>
        GetByType<T>(isTransition) is { IsDestroyed: false } w && w.GameObject.ActiveInHierarchy;

    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public bool IsTopWindow<T>(T window) where T : BaseWindow => TopOrThrow() == window;

    public BaseWindow? GetTopmostWindow() => ActiveWindows.Count > 0 ? ActiveWindows[^1] : null;

    public bool HasOpenWindows() => ActiveWindows.Count > 0;

    public bool HasEnabledWindows() => ActiveWindows.Any(w => !w.IsDestroyed && w.GameObject.ActiveInHierarchy);

    /// <summary>Hides the last full-screen window of the stack, unless it keeps on top.</summary>
    public void DisableTopmostOpenWindow(string reason)
    {
        for (int i = ActiveWindows.Count - 1; i >= 0; i--)
        {
            if (!ActiveWindows[i].IsFullScreen) continue;
            if (!ActiveWindows[i].keepOnTop) ActiveWindows[i].Toggle(false, reason);
            return;
        }
    }

    protected void MoveWindowToTopOfStack(BaseWindow window)
    {
        ActiveWindows.Remove(window);
        ActiveWindows.Add(window);
    }

    public void ToggleTopmost(bool toggle) => GetTopmostWindow()?.Toggle(toggle, "toggle-topmost");

    /// <summary>
    /// Removes a window: its removal hook, then out of its list and destroyed; with <paramref name="showPrevious"/> the
    /// new top window is shown again (after a full-screen window) or re-reported. <see cref="WindowUIEvents.windowClosed"/>
    /// fires in every case, after which a failure of the steps passes on. A window already closing is left alone.
    /// </summary>
    public void RemoveWindow(BaseWindow window, bool showPrevious = true)
    {
        if (window.IsClosing) return;
        try
        {
            try
            {
                window.ExecuteOnBeforeRemove();
            }
            finally
            {
                Detach(window, showPrevious);
            }
        }
        finally
        {
            WindowUIEvents.windowClosed.Invoke(window);
        }
    }

    private void Detach(BaseWindow window, bool showPrevious)
    {
        if (window.IsTransition || transitionWindows.Contains(window))
        {
            transitionWindows.Remove(window);
            if (!window.IsDestroyed) Destroy(window.GameObject);
            return;
        }
        bool report = !window.IsStandAlone && window.ReportPreviousOnClose;
        ActiveWindows.Remove(window);
        if (!window.IsDestroyed) Destroy(window.GameObject);
        if (!showPrevious || !report || GetTopmostWindow() is not { } top || top.keepOnTop) return;
        if (window.IsFullScreen) top.Toggle(true, "upper-window-removed");
        else top.TryReportEnterActivity();
    }

    /// <summary>Removes the <typeparamref name="T"/> of the stack, else the one among the transition windows.</summary>
    public void RemoveWindow<T>(bool showPrevious = true) where T : BaseWindow
    {
        if ((GetByType<T>() ?? GetByType<T>(true)) is { } w) RemoveWindow(w, showPrevious);
    }

    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public void RemoveTopWindow(bool showPrevious = true) => RemoveWindow(TopOrThrow(), showPrevious);

    /// <summary>Removes every window of the stack, top first, without re-showing any; transition windows stay.</summary>
    public void CloseAll()
    {
        while (ActiveWindows.Count > 0)
        {
            BaseWindow top = ActiveWindows[^1];
            RemoveTopWindow(false);
            // A window that was already closing stays listed; it must not stop the loop.
            ActiveWindows.Remove(top);
        }
    }

    /// <summary>The back key: false on an empty stack; else the top window's close button, when it has one; true.</summary>
    public bool HandleBackButton()
    {
        if (GetTopmostWindow() is not { } top) return false;
        if (top.CloseButton is not null) top.CloseButtonClicked();
        return true;
    }

    public void DisableUIInput() => SetUIInput(false);

    public void EnableUIInput() => SetUIInput(true);

    private void SetUIInput(bool on)
    {
        foreach (BaseWindow w in ActiveWindows)
            if (!w.IsDestroyed && w.GetComponent<GraphicRaycaster>() is { } r) r.Enabled = on;
    }

    private BaseWindow TopOrThrow() => GetTopmostWindow() ?? throw new InvalidOperationException("There is no top window: the window stack is empty");
}
