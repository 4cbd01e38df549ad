/*
 * Measures the overhead of two services: log interception per info line, and frame-rate tracking
 * per frame. The two log benchmarks run the same statement, and what differs is the setup chosen
 * for each through Target, which decides whether an interceptor sits above the silent handler. The
 * frame-rate class compares two components through the same CallUpdate entry, so the difference is
 * the work of the tracking step.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>An info line through the log interceptor (local logging on, no listeners, a silent handler beneath)
/// against the engine log writing straight to the silent handler.</summary>
[MemoryDiagnoser]
public class LogInterceptionBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private ILogHandler previous = null!;
    private LogInterceptionService? logs;

    /// <summary>
    /// Runs only for the baseline and creates no services, so logs stays null and Cleanup skips the
    /// interceptor.
    /// </summary>
    [GlobalSetup(Target = nameof(EngineLogToNullHandler))]
    public void SetupEngineLog()
    {
        host = new Host(new HostOptions { DataDirectory = Directory.CreateTempSubdirectory("quib-bench-logs-").FullName });
        main = host.EnterMain();
        previous = Log.Handler;
        Log.Handler = new NullLogHandler();
    }

    [GlobalSetup(Target = nameof(InterceptedInfoLine))]
    public void Setup()
    {
        host = new Host(new HostOptions { DataDirectory = Directory.CreateTempSubdirectory("quib-bench-logs-").FullName });
        main = host.EnterMain();
        TimeUtils.Init();
        AppInfo.beacon_env = "ns-dev";
        previous = Log.Handler;
        // The silent handler goes in before the service is created, so that the interceptor is set
        // up over it and no console output is timed.
        Log.Handler = new NullLogHandler();
        logs = (LogInterceptionService)ServicesScene.Create(null, typeof(LogInterceptionService)).OrderedServices[0];
        if (!LogInterceptionService.LocalLoggingEnabled) throw new InvalidOperationException("local logging is off");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The interceptor is destroyed at once, while the main scope is still open and before the
        // saved handler is put back.
        if (logs is not null) EngineObject.DestroyImmediate(logs.GameObject);
        Log.Handler = previous;
        main.Dispose();
        host.Dispose();
        TServices.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void EngineLogToNullHandler() => Log.Info("Player reached the second checkpoint");

    [Benchmark]
    public void InterceptedInfoLine() => Log.Info("Player reached the second checkpoint");
}

/// <summary>The frame-rate service's per-frame step against an empty per-frame step.</summary>
[MemoryDiagnoser]
public class FrameRateStepBenchmarks
{
    private Host host = null!;
    private IDisposable main = null!;
    private FPSService fps = null!;
    private EmptyService empty = null!;

    /// <summary>
    /// Adds nothing to ServiceBase, so its CallUpdate costs just what the base class does for a
    /// service.
    /// </summary>
    public sealed class EmptyService : ServiceBase
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { DataDirectory = Directory.CreateTempSubdirectory("quib-bench-fps-").FullName });
        main = host.EnterMain();
        TimeUtils.Init();
        fps = new GameObject("fps").AddComponent<FPSService>();
        empty = new GameObject("empty").AddComponent<EmptyService>();
        // Started before measuring, so the timed step runs with critical tracking requested.
        fps.StartCriticalFPSTracking();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        main.Dispose();
        host.Dispose();
        TServices.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void EmptyPerFrameStep() => empty.CallUpdate();

    [Benchmark]
    public void FrameRateStep() => fps.CallUpdate();
}
