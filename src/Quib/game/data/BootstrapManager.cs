using Engine;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>The game's step before the first scene loads.</summary>
public static class BootstrapManager
{
    /// <summary>The app id of this game.</summary>
    public const string AppId = "quib";

    /// <summary>Starts the framework clock and app information, reports the app's opening, and starts analytics and
    /// the InitGame activity once the analytics service is up. Once per process: the program adds it to the host's
    /// <see cref="Host.BeforeFirstScene"/> event.</summary>
    public static void InitializeBeforeSceneLoad()
    {
        TimeUtils.Init();
        AppInfo.Init(AppId);
        TA.App_Open();
        TServices.RunAfterSafe<AnalyticsService>(analytics =>
        {
            analytics.StartOfAnalytics();
            TA.StartActivity(Activity.InitGame);
        });
    }
}
