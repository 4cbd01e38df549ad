using Engine;
using Engine.Platform;
using Com.Tarvox.Client.RemoteConfig;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>A device whose facts are fixed, so that records and device reports come out the same on any machine.</summary>
public class FixedDevice : DeviceInfo
{
    public static readonly TimeZoneInfo Bangkok = TimeZoneInfo.CreateCustomTimeZone("Test/Bangkok", TimeSpan.FromHours(7), "Bangkok", "Bangkok Time");

    public override string OperatingSystem => "Debian GNU/Linux 13 (trixie)";
    public override string DeviceModel => "Test Box";
    public override int SystemMemorySize => 16000;
    public override string ProcessorType => "Test CPU";
    public override int ProcessorCount => 8;
    public override TimeZoneInfo TimeZone => Bangkok;
    public override NetworkReachability InternetReachability => NetworkReachability.ViaLocalAreaNetwork;
    public override string AppVersion => "1.0.0";
    public override bool IsDebugBuild => false;
    public override float BatteryLevel => 0.5f;
    public override BatteryStatus BatteryStatus => BatteryStatus.Discharging;
    public override string SystemLanguage => "English";

    /// <summary>Whether the advertising-id fetch completes (as the desktop's does); off, it never answers, so that no
    /// test meets the "advertising_id" event at a frame of its own unless it asks for it.</summary>
    public bool AnswersAdvertisingId { get; init; }

    public override void RequestAdvertisingId(Action<string?> onId)
    {
        if (AnswersAdvertisingId) base.RequestAdvertisingId(onId);
    }
}

/// <summary>
/// The analytics part of a run: the framework services in the desktop's loader order (install identity and sessions
/// optional) on a headless host over a data folder that <see cref="Restart"/> reopens, as the next run would.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    private readonly string folder = TestDataFolder.NewFolder();
    private readonly bool identity;
    private readonly bool session;
    private readonly DeviceInfo? device;
    private readonly bool workerThread;
    private readonly Type[] extraServices;

    /// <param name="workerThread">The beacon worker runs on its own thread, as in the program, instead of inside the
    /// frame step.</param>
    /// <param name="extraServices">Services loaded after the analytics ones (a test's own stand-ins).</param>
    public AnalyticsWorld(bool identity = true, bool session = true, DeviceInfo? device = null, string appVersion = "1.0.0",
        Action? beforeStart = null, bool workerThread = false, Type[]? extraServices = null)
    {
        this.extraServices = extraServices ?? [];
        this.workerThread = workerThread;
        this.identity = identity;
        this.session = session;
        this.device = device ?? new FixedDevice();
        Scope = NewScope();
        AppInfo.app_ver = appVersion;
        beforeStart?.Invoke();
        Start();
    }

    public FrameworkTestScope Scope { get; private set; }

    public Host Host => Scope.Host;

    public ManualClock Clock => Scope.Clock;

    public AnalyticsService Analytics => TServices.Get<AnalyticsService>();

    public BeaconService Beacons => TServices.Get<BeaconService>();

    public ConfigBase Config => TServices.Get<ConfigService>().ConfigBase;

    private readonly List<BeaconIndividuals> sent = new();

    /// <summary>Records prepared so far, sent or still queued (raw events handed on after the first frame are prepared
    /// at the next).</summary>
    public List<BeaconIndividuals> Records
    {
        get
        {
            lock (sent) return sent.Concat(Beacons.PeekQueuedBeacons()).ToList();
        }
    }

    public BeaconIndividuals[] Named(string name) => Records.Where(r => r.event_name == name).ToArray();

    public string[] Lines(LogLevel level) => Scope.Logs.Messages(level);

    /// <summary>A raw event as the facade records it on the main thread.</summary>
    public BeaconToPrep Raw(string name, EventLevel level = EventLevel.Info, object? data = null) => new()
    {
        Name = name, Type = EventType.SystemEvent, Level = level, Data = data, ClientMs = TimeUtils.UnixTimeMs,
        ClientNow = TimeUtils.Clock.UtcNow.ToLocalTime(), FromMainThread = ThreadUtils.IsMainThread(),
        FrameCount = ThreadUtils.IsMainThread() ? Host.Time.FrameCount : null, Connected = true,
    };

    /// <summary>Saves the prefs store, ends this run and starts the next on the same data folder.</summary>
    public void Restart(string? appVersion = null, TimeSpan? gap = null)
    {
        Host.Step(0.02f);
        TarvoxPrefs.Save();
        // The next run starts where this one's clock stood, later by the gap.
        nextStart = Clock.UtcNow + (gap ?? TimeSpan.Zero);
        Scope.Dispose();
        lock (sent) sent.Clear();
        Scope = NewScope();
        if (appVersion is not null) AppInfo.app_ver = appVersion;
        Start();
    }

    private void Start()
    {
        BeaconService.WorkerInFrameStep = !workerThread;
        BeaconService.TransmitBuilt = records =>
        {
            lock (sent) sent.AddRange(records);
        };
        AppInfo.app_id = "quib";
        AppInfo.event_source = "game";
        AppInfo.infra_ver = "1.0.14";
        AppInfo.beacon_env = "ns-dev";
        var types = new List<Type> { typeof(LogInterceptionService) };
        if (identity) types.Add(typeof(InfraLogicService));
        if (session) types.Add(typeof(SessionService));
        types.AddRange([typeof(GeoLocationService), typeof(SpecificConfigService), typeof(AnalyticsService), typeof(BeaconService)]);
        types.AddRange(extraServices);
        ServicesScene.Create(null, types.ToArray());
    }

    private DateTime? nextStart;

    private FrameworkTestScope NewScope() =>
        new(options: new HostOptions { DataDirectory = folder, Device = device, Clock = nextStart is { } start ? new ManualClock(start) : null });

    public void Dispose() => Scope.Dispose();
}
