using Tarvox.Tarvlib;
using _Quib.Scripts._INFRA_SPECIFICS;

namespace Quib.Testing;

/// <summary>
/// The process-wide state that outlives a host (the registry, the analytics facade and its queue, the framework clock,
/// profiling and monitoring figures, the early configuration, the window stack, the game's data instances), put back
/// as a fresh process has it. Every fixture that starts a host calls <see cref="Reset"/> before the host and after its
/// end, so that one test's run cannot reach the next; a static added to the framework or the game is reset here, once.
/// </summary>
internal static class ProcessStatics
{
    public static void Reset()
    {
        TServices.ResetForTests();
        TA.ResetForTests();
        TAUtils.ResetForTests();
        TimeUtils.ResetForTests();
        ProfilingUtils.ResetForTests();
        MonitoringUtils.FlushCounters();
        MonitoringUtils.FlushGauges();
        AppInfo.beacon_env = null;
        ConfigService.ResetEarlyConfigForTests();
        GeoLocationService.ResetForTests();
        WindowUtils.ResetForTests();
        AnalyticsService.BusyIsActivity = false;
        InstallReferrerUtil.ResetForTests();
        _Quib.Scripts._INFRA_SPECIFICS.FacebookLoader.ResetForTests();
        _Quib.Scripts._INFRA_SPECIFICS.FirebaseLoader.ResetForTests();
        BeaconService.ResetForTests();
        _Quib.Scripts.PlayerData.ResetForTests();
        _Quib.Scripts.GameData.instance = null;
    }
}
