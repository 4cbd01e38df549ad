namespace Tarvox.Tarvlib;

/// <summary>
/// Base of the configuration services. Unlike other services it is ready (<see cref="IsReady"/>) only once it
/// reported its configuration complete; the registry hands it out from the end of its pre-initialisation.
/// </summary>
public abstract class ConfigService : ServiceBase
{
    private volatile bool configReadyReported;

    /// <summary>Owner of the early-configuration state properties.</summary>
    public const string EarlyConfigParentName = "EarlyConfig";

    private static readonly object EarlyGate = new();
    private static EnumStateProperty<EnvOverride>? earlyEnvOverrideState;

    /// <summary>The persisted early environment override, made on first use.</summary>
    public static EnumStateProperty<EnvOverride> EarlyEnvOverrideState
    {
        get
        {
            lock (EarlyGate)
                return earlyEnvOverrideState ??= new EnumStateProperty<EnvOverride>("early_env_override", EarlyConfigParentName);
        }
    }

    /// <summary>The early environment override ("dev", "stage" or "prod"), or null for none. Readable before any
    /// service exists.</summary>
    public static string? early_env_override =>
        EarlyEnvOverrideState.Value is var v && v == EnvOverride.no_override ? null : v.ToString();

    /// <summary>Forgets the early properties (test isolation only: each test host has a prefs store of its own).</summary>
    internal static void ResetEarlyConfigForTests()
    {
        lock (EarlyGate) earlyEnvOverrideState = null;
    }

    /// <summary>True once the configuration reported ready. Written on the main thread, read from any thread.</summary>
    public override bool IsReady => configReadyReported;

    /// <summary>The configuration record.</summary>
    /// <exception cref="Exception">"Config is accessed before being ready, is null" before pre-initialisation.</exception>
    public abstract ConfigBase ConfigBase { get; }

    /// <summary>Marks the configuration complete.</summary>
    protected void ReportConfigReady() => configReadyReported = true;
}
