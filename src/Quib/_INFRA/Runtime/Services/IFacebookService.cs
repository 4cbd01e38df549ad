namespace Tarvox.Tarvlib;

/// <summary>The social-network SDK bridge.</summary>
public interface IFacebookService
{
    /// <summary>Completes once the SDK reported itself initialised, or fails when initialisation failed.</summary>
    IAwaitable OpSdkLoaded { get; }

    void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null);
    void LogPurchase(float logPurchase, string currency, Dictionary<string, object>? parameters = null);
    void LogAppRated();
}
