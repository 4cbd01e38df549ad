using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>A device whose internet reachability (loopback servers answer whatever it says) and time zone the test
/// sets.</summary>
public sealed class ReachabilityDevice : DeviceInfo
{
    public NetworkReachability Reach = NetworkReachability.ViaLocalAreaNetwork;

    public TimeZoneInfo? Zone;

    public override NetworkReachability InternetReachability => Reach;

    public override TimeZoneInfo TimeZone => Zone ?? base.TimeZone;
}

/// <summary>
/// The framework world of an HTTP test: a headless host on a device with internet, optionally the analytics,
/// configuration (ready) and beacon services so that "web_req" events arrive, and back-off waits recorded instead
/// of waited.
/// </summary>
public sealed class HttpTestWorld : IDisposable
{
    public HttpTestWorld(bool services = true)
    {
        Scope = new FrameworkTestScope(options: new HostOptions { Device = Device });
        WebRequestWrapper.ResetForTests();
        WebRequestWrapper.BackoffWait = ms =>
        {
            lock (Backoffs) Backoffs.Add(ms);
            return Task.CompletedTask;
        };
        if (!services) return;
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService), typeof(BeaconService));
        Analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
        Config = (TestConfigService)loader.OrderedServices[1];
        Config.MarkReady();
    }

    public FrameworkTestScope Scope { get; }

    public Host Host => Scope.Host;

    public ReachabilityDevice Device { get; } = new();

    public RecordingAnalyticsService? Analytics { get; }

    public TestConfigService? Config { get; }

    public List<int> Backoffs { get; } = new();

    /// <summary>The "web_req" events handed to analytics so far.</summary>
    public BeaconToPrep[] WebReqs
    {
        get
        {
            if (Analytics is null) return [];
            lock (Analytics.Received) return Analytics.Received.Where(b => b.Name == "web_req").ToArray();
        }
    }

    /// <summary>Steps frames until the condition holds; the guard only keeps a broken test from hanging.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(60), "the request never ended");
            Host.Step(0.02f);
            if (!condition()) SpinWait.SpinUntil(condition, 2);
        }
    }

    /// <summary>The task's result once it ended (its failure rethrown).</summary>
    public T Run<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The failure the task ended with.</summary>
    public Exception Failure(Task task)
    {
        RunUntil(() => task.IsCompleted);
        Assert.True(task.IsFaulted || task.IsCanceled, "the request did not fail");
        return Async.FailureOf(task);
    }

    /// <summary>Sends on the synchronous-callback path and returns the callback's calls once it was called and a few
    /// more frames passed.</summary>
    public List<(bool Ok, long? Code)> SendSync(ReqDesc<object> desc)
    {
        var calls = new List<(bool, long?)>();
        desc.SyncExecutionCallback = (ok, code) =>
        {
            lock (calls) calls.Add((ok, code));
        };
        HttpUtils.HttpJsonReqSync(desc);
        RunUntil(() =>
        {
            lock (calls) return calls.Count > 0;
        });
        Host.StepFrames(3, 0.02f);
        lock (calls) return calls.ToList();
    }

    public void Dispose()
    {
        WebRequestWrapper.ResetForTests();
        Scope.Dispose();
    }
}
