using System.Text.RegularExpressions;
using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Base of the configuration services. Unlike other services it is ready (<see cref="IsReady"/>) only once it
/// reported its configuration complete; the registry hands it out from the end of its pre-initialisation.
/// </summary>
public abstract partial class ConfigService : ServiceBase
{
    /// <summary>Stored values of fields without a test are never restored at start.</summary>
    public const bool RespectPersistedValuesWithoutConfigTestAttribute = false;

    /// <summary>Owner of the early-configuration state properties.</summary>
    public const string EarlyConfigParentName = "EarlyConfig";

    /// <summary>Prefix of test keys in the SDK's remote values.</summary>
    public const string AbTestPrefix = "_abtest_";

    public const string ConfigConst_UnknownKey = "_UK_";
    public const string ConfigConst_NotApplicable = "_NA_";

    /// <summary>Keys whose type is FRC.</summary>
    public static readonly ConcurrentSet<string> RemoteConfigOptimizationKeys = new();

    private static readonly object ParkedGate = new();
    private static TrcResponse? trcRes;
    private static object? trcBeaconData;

    private static readonly Regex HostLabel = new(@"^([a-z0-9]([a-z0-9-]{0,61}[a-z0-9])?)?\z", RegexOptions.CultureInvariant);

    private volatile bool _configReadyReported;
    private bool readyMarkingStarted;

    /// <summary>The stored values and types and the field descriptors; also the configuration lock. Made first in
    /// pre-initialisation.</summary>
    public ConfigState? _state { get; protected set; }

    /// <summary>Completed once a remote answer was applied (nothing awaits it).</summary>
    protected readonly AwaitableEvent _opTarvoxRemoteConfigResponse = new("TarvoxRemoteConfigResponse");

    /// <summary>Completed once the SDK's remote values were applied (nothing awaits it).</summary>
    protected readonly AwaitableEvent _opFirebaseRemoteConfigResponse = new("FirebaseRemoteConfigResponse");

    /// <summary>Fired once, on the main thread, when the configuration is ready. Listeners may be added and removed from
    /// any thread.</summary>
    public readonly Evt ConfigReady = new("ConfigReady");

    /// <summary>The SDK's stored remote values ("remote_config"); nothing in this system writes it.</summary>
    public DictStateProperty<string, object?>? RemoteConfigState { get; protected set; }

    /// <summary>Whether the SDK's remote values were ever applied ("remote_config_ever_applied").</summary>
    public BoolStateProperty? FirebaseRemoteConfigEverAppliedState { get; protected set; }

    /// <summary>True once the configuration reported ready. Written on the main thread, read from any thread.</summary>
    public override bool IsReady => _configReadyReported;

    /// <summary>The configuration record.</summary>
    /// <exception cref="Exception">"Config is accessed before being ready, is null" before pre-initialisation.</exception>
    public abstract ConfigBase ConfigBase { get; }

    /// <summary>The record's type.</summary>
    public abstract Type ConfigType { get; }

    /// <inheritdoc cref="ConfigBase"/>
    public abstract ConfigBase ConfigBaseUnsafe { get; }

    /// <summary>Applies a remote answer under the configuration lock, then records it and sends "trc_response". Any
    /// thread.</summary>
    [NotMainThreadOnly]
    public abstract void ApplyTrcResponseNonMainThread(TrcResponse? res, object? beaconData);

    /// <summary>The current values of every test field and every early-configuration property.</summary>
    public abstract Dictionary<string, object?> GetConfigValues();

    /// <summary>The field metadata, in the service's order.</summary>
    public abstract IReadOnlyList<FieldMeta> GetConfigFieldMetas();

    /// <summary>Applies values to test fields and early properties; nothing for null or empty.</summary>
    public abstract void SetLocalTestValues(Dictionary<string, object?>? values, bool updateEvenIfCacheDoesNotDiffer = false);

    /// <summary>A local override of a field (the admin panel passes "admin-ui"), applied at once and stored.</summary>
    public abstract void SetLocalFieldValue(string fieldName, object? value, string origin, bool persistUnknownFields = true,
        bool updateEvenIfCacheDoesNotDiffer = false);

    /// <summary>The running experiments.</summary>
    public abstract ExperimentsDescriptor GetExperiments();

    /// <summary>The record as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The record is of another type.</exception>
    public T GetConfig<T>() where T : ConfigBase => (T)ConfigBase;

    /// <inheritdoc cref="GetConfig{T}"/>
    public T GetConfigUnsafe<T>() where T : ConfigBase => (T)ConfigBaseUnsafe;

    /// <summary>Hands a remote answer to the configuration service, or parks it (a later one replaces it) until the
    /// service starts. Any thread.</summary>
    [NotMainThreadOnly]
    public static void TryApplyTrcResponseNonMainThread(TrcResponse? res, object? beaconData)
    {
        ConfigService? service = TServices.Get<ConfigService>(false).OrNull();
        if (service is not null)
        {
            service.ApplyTrcResponseNonMainThread(res, beaconData);
            return;
        }
        lock (ParkedGate)
        {
            trcRes = res;
            trcBeaconData = beaconData;
        }
    }

    /// <summary>Takes the parked remote answer, if any.</summary>
    protected static bool TakeParkedTrcResponse(out TrcResponse? res, out object? beaconData)
    {
        lock (ParkedGate)
        {
            res = trcRes;
            beaconData = trcBeaconData;
            bool parked = res is not null || beaconData is not null;
            trcRes = null;
            trcBeaconData = null;
            return parked;
        }
    }

    /// <summary>
    /// The A/B branch of <paramref name="key"/> on the registered service's record: a bool field's value, or for a
    /// text field whether it equals <paramref name="keyStrValue"/>. A null or other-typed value is reported and gives
    /// false.
    /// </summary>
    /// <exception cref="Exception">No service or record, or the record lacks the key (unless
    /// <paramref name="suppressExceptions"/>, which logs the failure and gives false).</exception>
    public static bool GetValue(string key, string? keyStrValue = null, bool suppressExceptions = false)
    {
        object? value;
        try
        {
            ConfigBase config = TCoreServices.Config.ConfigBase ?? throw new Exception("Can't eval AB Test, config is null");
            value = ReflectValue(config, key);
        }
        catch (Exception e) when (suppressExceptions)
        {
            Log.Exception(e);
            return false;
        }
        return ABBranch(key, value, keyStrValue);
    }

    /// <summary>The branch a field value stands for; see <see cref="GetValue"/>.</summary>
    public static bool ABBranch(string key, object? value, string? keyStrValue)
    {
        switch (value)
        {
            case bool b:
                return b;
            case string s:
                return s == keyStrValue;
            case null:
                TA.Error("ab.missing_variant", string.Format("conf_key: {0}, configVal: {1} not found in Variants. Choosing {2}", key, (object?)null, false));
                return false;
            default:
                TA.Error("ab.wrong_type", string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "conf_key: {0}, configVal: {1}. Choosing {2}", key, value, false));
                return false;
        }
    }

    /// <summary>The public field <paramref name="name"/> of <paramref name="obj"/>.</summary>
    /// <exception cref="Exception">"Config doesn't have key: " and the name.</exception>
    public static object? ReflectValue(object obj, string name)
    {
        System.Reflection.FieldInfo field = obj.GetType().GetField(name) ?? throw new Exception("Config doesn't have key: " + name);
        return field.GetValue(obj);
    }

    /// <summary>Whether a remote value may be taken into the field: a number must lie in the field's declared range,
    /// and the beacon host's label must be "" or one host label, since it becomes part of a host name.</summary>
    protected static bool IsAcceptableRemoteValue(System.Reflection.FieldInfo field, object? converted)
    {
        if (field.GetCustomAttributes(typeof(ValueRangeAttribute), false) is [ValueRangeAttribute range] && !range.Contains(converted))
            return false;
        return field.Name != nameof(Com.Tarvox.Client.RemoteConfig.ConfigBase.global_service) || converted is string s && HostLabel.IsMatch(s);
    }

    /// <summary>
    /// Reports ready, once: marks the not-applicable fields, logs "Config is ready", hands the experiments to
    /// analytics with the "app_ab_tests" event (which waits in the early queue), then sets <see cref="IsReady"/> and
    /// fires <see cref="ConfigReady"/>. A failing step is reported and the others still run.
    /// </summary>
    protected void MarkConfigReady()
    {
        if (readyMarkingStarted) return;
        readyMarkingStarted = true;
        Guarded(MarkNotApplicableFields);
        Guarded(() => Log.Debug("Config is ready"));
        Guarded(() => TServices.RunAfterPreInitOf<AnalyticsService>((analytics, result) =>
        {
            if (!result.IsFailed) analytics.UpdateExperiments(true, GetExperiments());
        }));
        _configReadyReported = true;
        Guarded(ConfigReady.Invoke);
    }

    private static void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            TA.Exception("ConfigService.MarkConfigReady", e);
        }
    }

    /// <summary>Marks fields whose relevance conditions fail as not applicable, then persists.</summary>
    protected abstract void MarkNotApplicableFields();

    /// <summary>Marks the configuration complete without the start sequence (test doubles only).</summary>
    protected void ReportConfigReady() => _configReadyReported = true;
}
