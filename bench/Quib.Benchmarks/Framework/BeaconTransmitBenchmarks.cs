using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using Com.Tarvox.Client.RemoteConfig;
using Morlix.Configuration;
using Engine;
using Engine.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>A device whose network never changes, so that no frame probes the machine's interfaces.</summary>
internal sealed class FixedReachabilityDevice : DeviceInfo
{
    public override NetworkReachability InternetReachability => NetworkReachability.ViaLocalAreaNetwork;
}

/// <summary>The framework services of a run on a headless host over a fresh data folder (beacons go nowhere).</summary>
internal sealed class BeaconRun : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quib-bench-beacons-").FullName;
    private readonly IDisposable main;

    public BeaconRun()
    {
        Host = new Host(new HostOptions { DataDirectory = folder, Clock = new ManualClock(), Device = new FixedReachabilityDevice() });
        main = Host.EnterMain();
        TimeUtils.Init(Host.Clock, 0f);
        AppInfo.Init("quib");
        BeaconService.WorkerInFrameStep = true;
        ServicesScene.Create(null, typeof(LogInterceptionService), typeof(InfraLogicService), typeof(SessionService),
            typeof(GeoLocationService), typeof(SpecificConfigService), typeof(AnalyticsService), typeof(BeaconService));
        Host.StepFrames(3, 0.02f);
        Analytics = TServices.Get<AnalyticsService>();
        Beacons = TServices.Get<BeaconService>();
        if (!Beacons.IsActive || !Beacons.UpdateLoopRunning) throw new InvalidOperationException("the beacon service did not start");
    }

    public Host Host { get; }

    public AnalyticsService Analytics { get; }

    public BeaconService Beacons { get; }

    /// <summary>100 prepared records of level events, each with its own data.</summary>
    public List<BeaconIndividuals> HundredRecords()
    {
        var records = new List<BeaconIndividuals>();
        for (int i = 0; i < BeaconService.MaxBeaconsInTransmit; i++)
        {
            var raw = new BeaconToPrep
            {
                Name = "level_won", Type = EventType.UserAction, Level = EventLevel.Info,
                Data = new { level = "Level-" + (i % 6 + 1), segment = i % 12, coins = i * 3, time = 41.5f + i },
                ClientMs = TimeUtils.UnixTimeMs, ClientNow = TimeUtils.Clock.UtcNow.ToLocalTime(), FromMainThread = true,
                FrameCount = i, Connected = true,
            };
            BeaconIndividuals record = Analytics.PopulateBeaconFromAnyThread(raw, false);
            record.transmit_num = 7;
            records.Add(record);
        }
        return records;
    }

    public void Dispose()
    {
        main.Dispose();
        Host.Dispose();
        TServices.ResetForTests();
        BeaconService.ResetForTests();
        Directory.Delete(folder, true);
    }

    /// <summary>The body as plain Newtonsoft.Json and GZipStream make it: default settings, fastest level.</summary>
    public static byte[] PlainBody(BeaconService.Transmit transmit)
    {
        byte[] raw = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(transmit));
        var buffer = new MemoryStream(raw.Length / 2 + 32);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(raw);
        return buffer.ToArray();
    }

    /// <summary>The body as a transmit gets it: serialized once with the beacon settings, then gzipped by the HTTP
    /// layer.</summary>
    public static byte[] OurBody(BeaconService.Transmit transmit) =>
        WebCallBase.CompressedContent(Encoding.UTF8.GetBytes(BeaconService.SerializeTransmit(transmit)));
}

/// <summary>
/// One transmit of 100 beacons made into its request body (serialized, then gzipped) against plain JsonConvert and
/// GZipStream doing the same. Goals: a mean of at most 4 ms and at most 1.5 times the plain work.
/// </summary>
[MemoryDiagnoser]
public class BeaconTransmitBodyBenchmarks
{
    private BeaconRun run = null!;
    private BeaconService.Transmit transmit = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new BeaconRun();
        transmit = new BeaconService.Transmit { beacons = run.HundredRecords(), client_sending_time_ms = TimeUtils.UnixTimeMs };
        Console.WriteLine($"// Transmit: {Encoding.UTF8.GetByteCount(BeaconService.SerializeTransmit(transmit))} B of JSON, "
            + $"{BeaconRun.OurBody(transmit).Length} B gzipped");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Baseline = true, Description = "JsonConvert + GZipStream")]
    public byte[] Plain() => BeaconRun.PlainBody(transmit);

    [Benchmark(Description = "SerializeTransmit + CompressedContent")]
    public byte[] Ours() => BeaconRun.OurBody(transmit);
}

/// <summary>
/// The same transmit made into its body and posted once to a collector on loopback (it inflates the body and answers
/// 200), on the synchronous-callback path a worker's transmit takes, against a plain HttpClient posting the plain
/// body. Goal: a mean of at most 6 ms.
/// </summary>
[MemoryDiagnoser]
public class BeaconTransmitPostBenchmarks
{
    private BeaconRun run = null!;
    private BeaconService.Transmit transmit = null!;
    private WebApplication collector = null!;
    private HttpClient plain = null!;
    private string url = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The run's main thread is another: the sends start off it, as the worker's do, and nothing waits for a frame.
        var starter = new Thread(() =>
        {
            run = new BeaconRun();
            transmit = new BeaconService.Transmit { beacons = run.HundredRecords(), client_sending_time_ms = TimeUtils.UnixTimeMs };
        });
        starter.Start();
        starter.Join();
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        collector = builder.Build();
        collector.Run(async c =>
        {
            await using var inflate = new GZipStream(c.Request.Body, CompressionMode.Decompress);
            await inflate.CopyToAsync(Stream.Null);
            c.Response.StatusCode = 200;
        });
        collector.StartAsync().GetAwaiter().GetResult();
        url = collector.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/p1";
        plain = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        collector.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)collector).Dispose();
        run.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain body, HttpClient POST")]
    public async Task PlainPost()
    {
        using var content = new ByteArrayContent(BeaconRun.PlainBody(transmit));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json", "utf-8");
        content.Headers.ContentEncoding.Add("gzip");
        using HttpResponseMessage response = await plain.PostAsync(url, content);
        response.EnsureSuccessStatusCode();
    }

    [Benchmark(Description = "transmit body, HttpJsonReqSync POST")]
    public async Task OurPost()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var desc = new ReqDesc<object>(null, url)
        {
            Method = HttpMethod.Post, Content = BeaconService.SerializeTransmit(transmit), CompressReqBody = true,
            WebCallType = WebCallType.HttpClient, TimeoutMs = 5000, Name = "beacon", SyncExecutionCallback = (ok, _) => done.TrySetResult(ok),
        }.SetType(HttpReqType.BeaconNormal);
        HttpUtils.HttpJsonReqSync(desc);
        if (!await done.Task) throw new InvalidOperationException("the send failed");
    }
}

/// <summary>
/// One event raised through the facade on the main thread of a running loop, into the worker's queue, against making
/// the event record alone. Goals: at most 5 µs, and no more allocated than the record. The queue is emptied between
/// iterations (as the worker would), so no event meets the queue limit.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(4096)]
public class BeaconEnqueueBenchmarks
{
    private static readonly object Payload = new { level = "Level-3", coins = 3 };
    private BeaconRun run = null!;
    private ConcurrentQueue<BeaconToPrep> workerQueue = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new BeaconRun();
        workerQueue = (ConcurrentQueue<BeaconToPrep>)typeof(BeaconService)
            .GetField("threadBeaconsToPrepare", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(run.Beacons)!;
    }

    [IterationCleanup]
    public void Drain()
    {
        while (workerQueue.TryDequeue(out _))
        {
        }
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Baseline = true, Description = "the event record alone")]
    public BeaconToPrep Record() => new()
    {
        Name = "level_won", Type = EventType.UserAction, Level = EventLevel.Info, Data = Payload, ClientMs = TimeUtils.UnixTimeMs,
        ClientNow = TimeUtils.Clock.UtcNow.ToLocalTime(), FromMainThread = ThreadUtils.IsMainThread(), FrameCount = TimeUtils.FrameCount,
        Connected = true,
    };

    [Benchmark(Description = "TA.UserAction into the worker queue")]
    public void Facade() => TA.UserAction("level_won", Payload);
}

/// <summary>The beacon service's per-frame step with nothing to send (the worker's passes not in it, as in a run), with
/// and without a beacon host, against the reads it needs written plainly: nothing may be allocated per frame.</summary>
[MemoryDiagnoser]
public class BeaconFrameStepBenchmarks
{
    private BeaconRun run = null!;

    [Params(false, true)]
    public bool WithBeaconHost { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        DeploymentSettings.Use(new DeploymentSettings { BeaconHost = WithBeaconHost ? "beacons.example.net" : "" });
        run = new BeaconRun();
        if (run.Beacons.ReadyTransmitsCount + run.Beacons.QueuedBeaconsCount + run.Beacons.RawBeaconsCount != 0)
        {
            run.Host.StepFrames(2, 0.02f);
        }
        BeaconService.WorkerInFrameStep = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        run.Dispose();
        DeploymentSettings.Use(new DeploymentSettings());
    }

    [Benchmark(Baseline = true, Description = "reachability and queue reads")]
    public bool Plain() => run.Host.Device.InternetReachability != NetworkReachability.NotReachable
        && run.Beacons.ReadyTransmitsCount == 0 && run.Beacons.QueuedBeaconsCount == 0 && HttpUtils.ReadyConfig() is not null;

    [Benchmark(Description = "BeaconService._Update")]
    public void Update() => run.Beacons.CallUpdate();
}
