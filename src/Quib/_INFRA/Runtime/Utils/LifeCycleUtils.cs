using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Quitting the app. Main thread.</summary>
public static class LifeCycleUtils
{
    /// <summary>Runs the session's leaving-app actions (or only flushes the prefs store when the session service is not
    /// ready), then asks the engine to quit.</summary>
    public static void QuitApp()
    {
        SessionService? session = TServices.Get<SessionService>(false).OrNull();
        if (session is not null) session.RunLeavingAppActions();
        else TarvoxPrefs.Save();
        Host.Current?.Quit();
    }
}
