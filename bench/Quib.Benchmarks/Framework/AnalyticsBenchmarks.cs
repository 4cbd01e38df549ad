/*
 * Measures two costs of the analytics service: building one beacon record, and running its
 * per-frame step. Each class enters the host's main scope, initialises TimeUtils, creates the
 * services through ServicesScene and then fetches them from the static TServices registry, so
 * Setup must finish before a benchmark uses them. Cleanup takes this down again and resets the
 * registry, which as static state would outlive the host. The benchmarks call the service directly
 * instead of stepping the host, which keeps the other services' frame steps out of the timing.
 */
using BenchmarkDotNet.Attributes;
using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>
/// One beacon record prepared with every service up, against the same record filled from constants (its ids, two
/// texts and the meta map still made). Setup also prepares 100,000 records and prints what a full collection leaves
/// of them: the services must keep nothing per record.
/// </summary>
[MemoryDiagnoser]
public class BeaconRecordBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private AnalyticsService analytics = null!;
    private BeaconToPrep raw = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quib-bench-beacon-").FullName;
        host = new Host(new HostOptions { DataDirectory = folder });
        main = host.EnterMain();
        TimeUtils.Init();
        AppInfo.Init("quib");
        ServicesScene.Create(null, typeof(LogInterceptionService), typeof(InfraLogicService), typeof(SessionService),
            typeof(GeoLocationService), typeof(SpecificConfigService), typeof(AnalyticsService), typeof(BeaconService));
        analytics = TServices.Get<AnalyticsService>();
        // The Constants baseline puts this same property into its record, so with null here the
        // two roads would not be compared on a record with experiments; the run stops instead.
        if (analytics.BeaconIndividualsExperiments is null) throw new InvalidOperationException("no experiments handed over");
        // Made once and shared by both benchmarks, so the cost of making the event and its data
        // object is in neither figure. ClientMs and ClientNow stay at the moment of setup.
        raw = new BeaconToPrep
        {
            Name = "level_won", Type = EventType.UserAction, Level = EventLevel.Info, Data = new { level = "L1", coins = 3 },
            ClientMs = TimeUtils.UnixTimeMs, ClientNow = DateTime.Now, FromMainThread = true, FrameCount = 1, Connected = true,
        };
        MeasureRetention();
    }

    /// <summary>
    /// The first 1,000 calls let one-time allocations happen before the first reading. Both
    /// readings force a full collection, so the difference shows what is still reachable: one
    /// 24-byte object kept per record would print about 2,400,000 B, while a figure near zero, even
    /// slightly negative, means nothing is held per record. The number is only printed and does not
    /// stop the run.
    /// </summary>
    private void MeasureRetention()
    {
        for (int i = 0; i < 1000; i++) analytics.PopulateBeaconFromAnyThread(raw, false);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 100_000; i++) analytics.PopulateBeaconFromAnyThread(raw, false);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// Retained after 100,000 records: {after - before} B");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The data folder goes last, after the host that was opened on it has been disposed.
        main.Dispose();
        host.Dispose();
        TServices.ResetForTests();
        Directory.Delete(folder, true);
    }

    [Benchmark(Baseline = true, Description = "record from constants")]
    public BeaconIndividuals Constants() => new()
    {
        app_id = "quib", app_ver = "1.0.0", infra_ver = "1.0.14", event_source = "game", env = "ns-prod",
        event_name = raw.Name, event_level = "info", event_type = "UserAction", install_id = "anon_x", run_id = "r",
        session_id = "s", focus_id = "f", event_id = StringUtils.GenGuid(), data = raw.Data,
        experiments = analytics.BeaconIndividualsExperiments, client_ms = raw.ClientMs,
        local_time = raw.ClientNow.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
        local_date = raw.ClientNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
        install_ts_ms = 1, run_ts_ms = 1, session_ts_ms = 1, focus_ts_ms = 1, install_ver = "1.0.0", install_age = 1,
        run_age = 1, session_age = 1, focus_age = 1, event_num = 1, total_screen_time = 1, total_session_time = 1,
        platform = "Desktop", os_name = "Other", device_type = "Desktop", main_thread = true,
        meta = new Dictionary<string, object?> { ["frame"] = raw.FrameCount }, timezone_offset_min = 60,
    };

    [Benchmark(Description = "PopulateBeaconFromAnyThread")]
    public BeaconIndividuals Populate() => analytics.PopulateBeaconFromAnyThread(raw, false);
}

/// <summary>The analytics service's per-frame step with the keep-alive check on and off, against the same reads
/// written plainly: nothing may be allocated per frame.</summary>
[MemoryDiagnoser]
public class AnalyticsUpdateBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private AnalyticsService analytics = null!;
    private ConfigBase config = null!;
    private string folder = null!;

    [Params(false, true)]
    public bool KeepAlive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quib-bench-analytics-").FullName;
        // The manual clock moves only when advanced, so the measured frames see the same time
        // however long the run takes.
        host = new Host(new HostOptions { DataDirectory = folder, Clock = new ManualClock() });
        main = host.EnterMain();
        TimeUtils.Init(host.Clock, 0f);
        ServicesScene.Create(null, typeof(InfraLogicService), typeof(SessionService), typeof(SpecificConfigService),
            typeof(AnalyticsService), typeof(BeaconService));
        analytics = TServices.Get<AnalyticsService>();
        config = TServices.Get<ConfigService>().ConfigBase;
        // BenchmarkDotNet runs Setup separately for each KeepAlive value, with the property
        // already assigned.
        config.beacon_keep_alive = KeepAlive;
        TA.SystemEvent("first");
        // Quiet for longer than the keep-alive interval: off, every frame reads the setting; on, the first frame sends
        // the keep-alive and the later ones find it recent.
        ((ManualClock)host.Clock).Advance(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        main.Dispose();
        host.Dispose();
        TServices.ResetForTests();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The &amp;&amp; reaches the setting only when the clock is past 5; Setup moved it on by 10.
    /// Returning the result keeps the JIT from dropping the reads.
    /// </summary>
    [Benchmark(Baseline = true, Description = "clock and setting reads")]
    public bool Plain() => TimeUtils.RealtimeSinceStartup > 5f && TServices.Get<ConfigService>(false)!.ConfigBase.beacon_keep_alive;

    [Benchmark(Description = "AnalyticsService._Update")]
    public void Update() => analytics.CallUpdate();
}
