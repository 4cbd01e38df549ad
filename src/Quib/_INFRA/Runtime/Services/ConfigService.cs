namespace Tarvox.Tarvlib;

/// <summary>
/// Base of the configuration services. Unlike other services it is ready (<see cref="IsReady"/>) only once it
/// reported its configuration complete; the registry hands it out from the end of its pre-initialisation.
/// </summary>
public abstract class ConfigService : ServiceBase
{
    private volatile bool configReadyReported;

    /// <summary>The early environment override ("dev", "stage" or "prod"), or null for none. Readable before any
    /// service exists.</summary>
    public static string? early_env_override => null;

    /// <summary>True once the configuration reported ready. Written on the main thread, read from any thread.</summary>
    public override bool IsReady => configReadyReported;

    /// <summary>The configuration record.</summary>
    /// <exception cref="Exception">"Config is accessed before being ready, is null" before pre-initialisation.</exception>
    public abstract ConfigBase ConfigBase { get; }

    /// <summary>Marks the configuration complete.</summary>
    protected void ReportConfigReady() => configReadyReported = true;
}
