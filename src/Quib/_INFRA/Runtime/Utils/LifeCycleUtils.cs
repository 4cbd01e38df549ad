using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Quitting the app. Main thread.</summary>
public static class LifeCycleUtils
{
    private static readonly object Marker = new();

    // Hosts whose quits run the leaving-app actions, and hosts whose quit has already run them.
    private static readonly ConditionalWeakTable<Host, object> Watched = new();
    private static readonly ConditionalWeakTable<Host, object> Left = new();

    /// <summary>Runs the session's leaving-app actions (or only flushes the prefs store when the session service is not
    /// ready), then asks the engine to quit.</summary>
    public static void QuitApp()
    {
        Host? host = AmbientHost.Current;
        if (host is not null) Left.AddOrUpdate(host, Marker);
        RunLeavingAppActions();
        host?.Quit();
    }

    /// <summary>Makes every other way <paramref name="host"/> quits (the window's close button, a signal, the end of a
    /// frame count, <see cref="Host.Quit"/>) run the leaving-app actions too, once per quit, as <see cref="QuitApp"/>
    /// does. Repeated calls for one host add nothing.</summary>
    public static void HandleQuitsOf(Host host)
    {
        if (!Watched.TryAdd(host, Marker)) return;
        host.Quitting += () =>
        {
            if (Left.TryAdd(host, Marker)) RunLeavingAppActions();
        };
    }

    private static void RunLeavingAppActions()
    {
        SessionService? session = TServices.Get<SessionService>(false).OrNull();
        if (session is not null) session.RunLeavingAppActions();
        else TarvoxPrefs.Save();
    }
}
