using _Quib.Scripts.AnalyticsEngineCore;
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Tests.Configuration;

/// <summary>Analytics double that journals the experiments configuration hands it (and whether configuration was
/// ready then), and can be told to fail the hand-over that sends "app_ab_tests".</summary>
public class JournalingAnalyticsService : RecordingAnalyticsService
{
    public static readonly List<string> Journal = new();
    public static bool FailSendingUpdate;

    public override void UpdateExperiments(bool sendBeacon, ExperimentsDescriptor exps)
    {
        Journal.Add($"UpdateExperiments({sendBeacon}) ready={TCoreServices.Config.IsReady}");
        if (sendBeacon && FailSendingUpdate) throw new InvalidOperationException("update broke");
        base.UpdateExperiments(sendBeacon, exps);
    }
}

/// <summary>The game's configuration service with a fixed default pushed in before the A/B pass.</summary>
public sealed class BackTestConfigService : SpecificConfigService
{
    protected override void OverrideDefaults(_Quib.Scripts.AnalyticsEngineCore.Config config) => config._back_test_group = "holdout";
}

public sealed class FailingInfraLogicService : InfraLogicService
{
    protected internal override void PreInit() => throw new InvalidOperationException("identity broke");
}

/// <summary>
/// A run of the program as far as configuration goes: install identity, configuration and analytics started in that
/// order on a headless host over a data folder that <see cref="Restart"/> keeps, as the next run would.
/// </summary>
public sealed class ConfigWorld : IDisposable
{
    private readonly string folder = TestDataFolder.NewFolder();
    private readonly Type identityType;
    private readonly Type configType;

    private readonly Engine.Platform.DeviceInfo? device;

    public ConfigWorld(int seed = 1, Type? configType = null, Type? identityType = null, bool start = true,
        Engine.Platform.DeviceInfo? device = null)
    {
        this.device = device;
        this.configType = configType ?? typeof(SpecificConfigService);
        this.identityType = identityType ?? typeof(InfraLogicService);
        JournalingAnalyticsService.Journal.Clear();
        JournalingAnalyticsService.FailSendingUpdate = false;
        Scope = NewScope(seed);
        if (start) Start();
    }

    public FrameworkTestScope Scope { get; private set; }

    public Host Host => Scope.Host;

    public ConfigService<_Quib.Scripts.AnalyticsEngineCore.Config> Service { get; private set; } = null!;

    public _Quib.Scripts.AnalyticsEngineCore.Config Config => Service.Config;

    public ConfigState State => TServices.Get<ConfigService>()._state!;

    public JournalingAnalyticsService Analytics { get; private set; } = null!;

    public FieldDesc Desc(string key) => State.FieldNameToFieldDesc[key];

    /// <summary>Registers and pre-initialises the services (as the first scene's loader does).</summary>
    public void Start()
    {
        ServicesScene.Create(null, identityType, configType, typeof(JournalingAnalyticsService), typeof(BeaconService));
        // A service of another record type (a test's own) leaves Service unset; State still reaches it.
        Service = (TServices.Get<ConfigService>() as ConfigService<_Quib.Scripts.AnalyticsEngineCore.Config>)!;
        Analytics = TServices.Get<JournalingAnalyticsService>();
    }

    /// <summary>Saves the prefs store, ends this run and starts the next on the same data folder.</summary>
    public void Restart(int seed = 2, bool start = true)
    {
        Host.Step(0.02f);
        TarvoxPrefs.Save();
        Scope.Dispose();
        JournalingAnalyticsService.Journal.Clear();
        Scope = NewScope(seed);
        if (start) Start();
    }

    /// <summary>Events reported so far: those still queued and those analytics took.</summary>
    public BeaconToPrep[] Events() => TA.PeekEarlyBeacons().Concat(Analytics?.Snapshot() ?? []).ToArray();

    public string[] Warnings() => Events().Where(b => b.Name == "ta_warn").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();

    private FrameworkTestScope NewScope(int seed) => new(options: new HostOptions { DataDirectory = folder, RandomSeed = seed, Device = device });

    public void Dispose() => Scope.Dispose();
}
