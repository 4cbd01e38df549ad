using Engine.Sdk;
using Tarvox.Tarvlib;

namespace _Quib.Scripts._INFRA_SPECIFICS;

/// <summary>The game's glue to the SDK bridges: the start-up retention events.</summary>
public static class TAUtils
{
    public const string SdkEventPrefix = "tarvox_";

    /// <summary>Number of calls in this run (each lobby start makes one).</summary>
    public static int AppStartCalls { get; private set; }

    /// <summary>Once the social SDK has started (or failed to): "app_first_open" on the first run, "d1", "d2" or "d7"
    /// on those install days (local dates). Every call sends what matches; nothing is remembered. Main thread.</summary>
    public static void AppStart()
    {
        AppStartCalls++;
        TServices.RunAfterSafe<IFacebookService>(facebook => Async.Wrap(AppStartAsync(facebook)));
    }

    private static async Task AppStartAsync(IFacebookService facebook)
    {
        try
        {
            await facebook.OpSdkLoaded.WaitForFirstCompletion(null, throwOnFail: false);
            AnalyticsService analytics = TCoreServices.Analytics;
            if (analytics.run_num == 0) SdkEvent("app_first_open");
            switch (analytics.install_age_local_days)
            {
                case 1: SdkEvent("d1"); break;
                case 2: SdkEvent("d2"); break;
                case 7: SdkEvent("d7"); break;
            }
        }
        catch (Exception e)
        {
            TA.Exception(e);
        }
    }

    /// <summary>Sends the event, prefixed once with "tarvox_", to the attribution SDK and then the social SDK; a
    /// failure of one is reported and does not stop the other.</summary>
    public static void SdkEvent(string eventName)
    {
        string name = eventName.StartsWith(SdkEventPrefix, StringComparison.Ordinal) ? eventName : SdkEventPrefix + eventName;
        try
        {
            Sdks.Attribution.CustomEvent(name);
        }
        catch (Exception e)
        {
            TA.Exception("SdkEvents.Singular", e, new { name });
        }
        try
        {
            TCoreServices.Facebook.LogAppEvent(name);
        }
        catch (Exception e)
        {
            TA.Exception("SdkEvents.Facebook", e, new { name });
        }
    }

    internal static void ResetForTests() => AppStartCalls = 0;
}
