using System.Reflection;
using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The configuration service bound to its typed record <typeparamref name="TConfig"/>. Pre-initialisation creates the
/// record with its defaults; once install identity is up (at once in the usual start order) every field's type and
/// value are decided, the game's adjustment is applied, and once analytics is up the experiments are handed over and
/// ready is reported. Remote answers and local overrides follow as they come.
/// </summary>
public abstract partial class ConfigService<TConfig> : ConfigService where TConfig : ConfigBase, new()
{
    private TConfig? _configBase;
    private FieldMeta[] _fieldMetas = [];

    /// <summary>Whether a remote answer was applied in this run.</summary>
    protected volatile bool trcResponseApplied;

    /// <summary>The meta of the last applied remote answer.</summary>
    protected volatile object? trcResponseMeta;

    /// <summary>Install identity's run number when the values were decided; -1 when it is not known.</summary>
    protected int RunNumber { get; private set; } = -1;

    public override ConfigBase ConfigBase => Config;

    public override ConfigBase ConfigBaseUnsafe => Config;

    public override Type ConfigType => typeof(TConfig);

    /// <summary>The typed record.</summary>
    /// <exception cref="Exception">"Config is accessed before being ready, is null" before pre-initialisation.</exception>
    public TConfig Config => _configBase ?? throw new Exception("Config is accessed before being ready, is null");

    public override IReadOnlyList<FieldMeta> GetConfigFieldMetas() => _fieldMetas;

    /// <summary>One entry per public instance field of the record type, inherited ones included, in no set order.</summary>
    public static FieldMeta[] GenFieldMeta(Type configType) =>
        configType.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => new FieldMeta(f)).ToArray();

    [MainThreadOnly]
    protected internal override void PreInit()
    {
        base.PreInit();
        InitFieldState();
        _configBase = new TConfig();
        OverrideDefaults(_configBase);
        try
        {
            RemoteConfigState = new DictStateProperty<string, object?>("remote_config", this);
            FirebaseRemoteConfigEverAppliedState = new BoolStateProperty("remote_config_ever_applied", this);
            TServices.RunAfterPreInitOf<InfraLogicService>((identity, result) => StartSequence(identity, result));
        }
        catch (Exception e)
        {
            TA.Exception("ConfigService.PreInit", e);
        }
    }

    [MainThreadOnly]
    protected internal override void Init()
    {
        base.Init();
        if (TakeParkedTrcResponse(out TrcResponse? res, out object? beaconData)) ApplyTrcResponseNonMainThread(res, beaconData);
        AddAdminUIPanel();
        if (Config.firebase_remote_config_enabled) InitWithFirebaseRemoteConfig();
    }

    /// <summary>Ctrl+R flips the admin panel's record mode.</summary>
    [InvokedFrequently]
    protected override void _Update()
    {
        InputState input = Host.Input;
        if (input.KeyboardTaken || !input.GetKeyDown(Key.R) || !input.GetKey(Key.LeftControl)) return;
        if (TServices.Get<AdminService>(false).OrNull()?.RecordModeState is { } recordMode) recordMode.Value = !recordMode.Value;
    }

    /// <summary>Hook after the record is created; empty here.</summary>
    protected virtual void OverrideDefaults(TConfig config) { }

    /// <summary>Hook after the A/B values are set at start, before changed values are adopted; empty here.</summary>
    protected virtual void OverrideConfigTests(TConfig config) { }

    /// <summary>Starts the SDK's remote configuration: nothing to start in this system.</summary>
    protected virtual void InitWithFirebaseRemoteConfig() { }

    private void InitFieldState()
    {
        _state = new ConfigState(this);
        // Active tests first ("[!] " sorts before letters), then by name, the same on every device.
        _fieldMetas = GenFieldMeta(typeof(TConfig))
            .OrderBy(DisplayName, StringComparer.InvariantCulture)
            .ToArray();
        foreach (FieldMeta meta in _fieldMetas) _state.FieldNameToFieldDesc[meta.Name] = new FieldDesc(meta);
    }

    private static string DisplayName(FieldMeta meta) =>
        meta.ConfigTestAttribute is { IsInactive: false } ? "[!] " + meta.Name : meta.Name;

    private void StartSequence(InfraLogicService? identity, TServices.ServicePrepResult identityResult)
    {
        if (identityResult.IsFailed || identity is null)
        {
            TA.Warn("ConfigService", "install identity did not start: configuration starts with the run number unknown");
            RunNumber = -1;
        }
        else RunNumber = identity.CurrentRunNumber;

        ApplyConfigTestAttributes();
        if (FirebaseRemoteConfigEverAppliedState?.Value == true)
        {
            ApplyRemoteConfig();
            _opFirebaseRemoteConfigResponse.TrySetResult();
        }
        if (AnalyticsService.ExperimentsAfterRemoteConfigReady)
        {
            MarkConfigReady();
            return;
        }
        TServices.RunAfterPreInitOf<AnalyticsService>((analytics, result) =>
        {
            if (!result.IsFailed)
            {
                try
                {
                    MarkNotApplicableFields();
                    analytics.UpdateExperiments(false, GetExperiments());
                }
                catch (Exception e)
                {
                    TA.Exception("ConfigService.StartSequence", e);
                }
            }
            MarkConfigReady();
        });
    }

    private IEnumerable<FieldDesc> Descs() => _fieldMetas.Select(m => State.FieldNameToFieldDesc[m.Name]);

    private ConfigState State => _state ?? throw new Exception("Config is accessed before being ready, is null");
}
