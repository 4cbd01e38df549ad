using Engine;
using Engine.Platform;
using Quib.Tools.BeaconCollector;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>A fixed device whose network can be pulled and whose platform can be a phone.</summary>
public sealed class SwitchableDevice : FixedDevice
{
    public volatile bool Online = true;
    public RuntimePlatform As = RuntimePlatform.Desktop;

    /// <summary>Only the loopback is up: no other network.</summary>
    public volatile bool LoopbackOnly;

    public override NetworkReachability InternetReachability =>
        Online && !LoopbackOnly ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;

    // The switch takes the whole network down, the loopback collector's included.
    public override bool IsLoopbackReachable => Online;
    public override RuntimePlatform Platform => As;
}

/// <summary>An analytics run whose beacons go to a real collector on loopback (answering by the test's rule), over a
/// data folder that <see cref="AnalyticsWorld.Restart"/> reopens.</summary>
public sealed class BeaconWorld : IDisposable
{
    public BeaconWorld(Func<CollectedTransmit, CancellationToken, Task<int>>? answer = null, bool online = true, Action? beforeStart = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, bool workerThread = false)
    {
        Collector = Collector.Start(answer: answer);
        Device = new SwitchableDevice { Online = online, As = platform };
        World = new AnalyticsWorld(device: Device, beforeStart: () =>
        {
            Point();
            beforeStart?.Invoke();
        }, workerThread: workerThread);
    }

    public Collector Collector { get; }

    public SwitchableDevice Device { get; }

    public AnalyticsWorld World { get; }

    public Host Host => World.Host;

    public ManualClock Clock => World.Clock;

    public BeaconService Beacons => World.Beacons;

    /// <summary>Beacons the collector took with 200, by event id, excluding the pipeline's own reports.</summary>
    public CollectedBeacon[] Taken(string? name = null) =>
        Collector.Beacons.Where(b => b.Status == 200 && (name is null || b.Name == name)).ToArray();

    /// <summary>Steps frames without moving the clock until the condition holds (HTTP answers come in real time).</summary>
    public bool Pump(Func<bool> until, int timeoutMs = 10000, float dt = 0f)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) return false;
            Host.Step(dt);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Steps frames (the clock moving, so that a cooldown ends) until nothing waits or is on the way.</summary>
    public bool Settle(int timeoutMs = 10000) => Pump(() =>
        Beacons.ReadyTransmitsCount == 0 && Beacons.QueuedBeaconsCount == 0 && Beacons.RawBeaconsCount == 0 && Idle(), timeoutMs, 0.05f);

    public void Restart(TimeSpan? gap = null)
    {
        Drain();
        World.Restart(gap: gap);
        Point();
    }

    private bool Idle() => Beacons.MainInFlight == 0 && Beacons.CachedSlots.Count == 0;

    private void Point() => BeaconService.EndpointOverride = Collector.Url;

    // Answers that arrive after their run ended are dropped (the next run resends from the cache): a run ends only
    // once its requests are answered, so that each test sees its own answers.
    private void Drain() => Pump(() => Beacons.MainInFlight == 0 && WebRequestWrapper.parallelNonWrapperRequestsCount == 0 && !Beacons.CacheSaveRunning, 30000);

    public void Dispose()
    {
        Drain();
        World.Dispose();
        Collector.Dispose();
    }
}
