using Engine;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>Starts an activity once the session and analytics services have pre-initialized (first the named action,
    /// when given). Main thread.</summary>
    public static void StartActivity(Activity type, string? name = null, object? prevArgs = null, object? nextArgs = null,
        string? context = null, string? flavor = null, string? action = null)
    {
        if (!string.IsNullOrEmpty(action)) Action(action);
        TServices.RunAfterPreInitOf<SessionService>((_, session) =>
        {
            if (session.IsFailed) return;
            TServices.RunAfterPreInitOf<AnalyticsService>((analytics, result) =>
            {
                if (result.IsSuccessful) analytics.StartActivity(type, 0, name, prevArgs, nextArgs, false, null, context, flavor);
            }, 20f);
        }, 20f);
    }

    /// <summary>The player's action, when the analytics service is available.</summary>
    public static void Action(string name, bool ignoreBusy = false)
    {
        try { TServices.Get<AnalyticsService>(false).OrNull()?.Action(name, ignoreBusy); }
        catch (Exception e) { Exception(nameof(TA) + "." + nameof(Action), e); }
    }
}
