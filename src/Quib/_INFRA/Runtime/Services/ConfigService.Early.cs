using System.Reflection;

namespace Tarvox.Tarvlib;

public abstract partial class ConfigService
{
    public const string early_scene_loading = "main_preload_game";
    public const bool early_bootloader_music = false;
    public const bool early_splash_screen_new = true;
    public const bool early_logs_intercept_always_active = true;
    public const bool early_disable_no_internet_message = false;

    private static readonly object EarlyGate = new();

    [EarlyConfig]
    private static BoolStateProperty? early_beacon_flush_on_exit;

    [EarlyConfig(IsABTest = false)]
    private static EnumStateProperty<EnvOverride>? early_env_override_;

    private static EnumStateProperty<early_firebase_init_strategy_values>? early_firebase_init_strategy;

    /// <summary>Whether the beacon service flushes when the app exits: an early A/B test, picked once (true with
    /// probability one half) and kept. Made on first use.</summary>
    public static BoolStateProperty EarlyBeaconFlushOnExitState
    {
        get
        {
            lock (EarlyGate)
                return early_beacon_flush_on_exit ??= new BoolStateProperty("early_beacon_flush_on_exit", EarlyConfigParentName,
                    () => EngineRandom.Source.Value > 0.5f);
        }
    }

    /// <summary>The persisted early environment override, made on first use.</summary>
    public static EnumStateProperty<EnvOverride> EarlyEnvOverrideState
    {
        get
        {
            lock (EarlyGate)
                return early_env_override_ ??= new EnumStateProperty<EnvOverride>("early_env_override", EarlyConfigParentName);
        }
    }

    /// <summary>The persisted start strategy of the analytics SDK, made on first use.</summary>
    public static EnumStateProperty<early_firebase_init_strategy_values> EarlyFirebaseInitStrategyState
    {
        get
        {
            lock (EarlyGate)
                return early_firebase_init_strategy ??=
                    new EnumStateProperty<early_firebase_init_strategy_values>("early_firebase_init_strategy", EarlyConfigParentName);
        }
    }

    /// <summary>The early environment override ("dev", "stage" or "prod"), or null for none. Readable before any
    /// service exists.</summary>
    public static string? early_env_override =>
        EarlyEnvOverrideState.Value is var v && v == EnvOverride.no_override ? null : v.ToString();

    /// <summary>The marked early properties, in name order: the accessor's property name, whether it is a test, and its
    /// accessor (null when none is found).</summary>
    private static readonly (string Trimmed, bool IsABTest, PropertyInfo? Accessor)[] EarlyFields =
        typeof(ConfigService).GetFields(BindingFlags.NonPublic | BindingFlags.Static)
            .Where(f => f.IsDefined(typeof(EarlyConfigAttribute)))
            .Select(f => (Trimmed: f.Name.TrimEnd('_'), f.GetCustomAttribute<EarlyConfigAttribute>()!.IsABTest,
                Accessor: typeof(ConfigService).GetProperty(Pascal(f.Name.TrimEnd('_')) + "State", BindingFlags.Public | BindingFlags.Static)))
            .OrderBy(f => f.Trimmed, StringComparer.InvariantCulture)
            .ToArray();

    private static string Pascal(string snake) =>
        string.Concat(snake.Split('_', StringSplitOptions.RemoveEmptyEntries).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>The early properties, each read through its accessor so that it exists; with <paramref name="testsOnly"/>
    /// only those marked as tests. One that cannot be read is reported and left out.</summary>
    internal static List<SingleStatePropertyBase> GetEarlyConfigStateProperties(bool testsOnly)
    {
        var list = new List<SingleStatePropertyBase>();
        foreach ((string trimmed, bool isTest, PropertyInfo? accessor) in EarlyFields)
        {
            if (testsOnly && !isTest) continue;
            const string Prefix = "failed to pre-access an early AB test field: ";
            if (accessor is null)
            {
                TA.Warn("GetEarlyConfigStateProperties", Prefix + trimmed + ", could not find the trimmed field");
                continue;
            }
            if (accessor.GetValue(null) is not SingleStatePropertyBase property)
            {
                TA.Warn("GetEarlyConfigStateProperties", Prefix + trimmed + ", trimmed field value is null");
                continue;
            }
            list.Add(property);
        }
        return list;
    }

    /// <summary>Forgets the early properties and the parked remote answer (test isolation only: each test host has a
    /// prefs store of its own).</summary>
    internal static void ResetEarlyConfigForTests()
    {
        lock (EarlyGate)
        {
            early_beacon_flush_on_exit = null;
            early_env_override_ = null;
            early_firebase_init_strategy = null;
        }
        lock (ParkedGate)
        {
            trcRes = null;
            trcBeaconData = null;
        }
        RemoteConfigOptimizationKeys.Clear();
    }
}
