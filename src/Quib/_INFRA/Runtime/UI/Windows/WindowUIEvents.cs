namespace Tarvox.Tarvlib;

/// <summary>The window framework's events; none replays its last event to late listeners. Main thread.</summary>
public static class WindowUIEvents
{
    public static readonly Evt<WindowHolder> windowHolderReady = new("windowHolderReady");
    public static readonly Evt<BaseWindow> windowOpened = new("windowOpened");
    public static readonly Evt<BaseWindow> windowClosed = new("windowClosed");
}
