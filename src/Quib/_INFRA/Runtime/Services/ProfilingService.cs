using Com.Tarvox.Client.RemoteConfig;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>The profiling service: samples five memory counters and reports them as "mem_profile" at the configured
/// interval; hands the same figures to the analytics service on request. Main thread.</summary>
public class ProfilingService : ServiceBase
{
    /// <summary>Reports closer together than this are not made.</summary>
    public const int MinIntervalMs = 1000;

    private static readonly string[] Metrics =
    [
        "Memory|GC Reserved Memory", "Memory|GC Used Memory", "Memory|System Used Memory", "Memory|Total Reserved Memory",
        "Memory|Total Used Memory",
    ];

    private List<ProfilerData>? recorders;

    /// <summary>One sampled counter: its event key, its short key and its recorder.</summary>
    public sealed record ProfilerData(string AnalyticsName, string ShortName, MemoryRecorder Recorder);

    protected internal override void Init()
    {
        base.Init();
        ConfigBase? config = Config();
        if (config is { memory_profiling: false }) return;
        recorders = new List<ProfilerData>();
        foreach (string metric in Metrics)
        {
            string[] parts = metric.Split('|');
            string shortName = string.Concat(parts[1].Split(' ').Select(w => char.ToLowerInvariant(w[0])));
            recorders.Add(new ProfilerData(metric.Replace('|', '_').Replace(' ', '_'), shortName, MemoryCounters.Start(parts[0], parts[1])));
        }
        Async.Wrap(TrackingLoop(config?.profiling_interval_ms ?? 0));
    }

    /// <summary>Short counter name to megabytes (one decimal, ties to even) of each valid counter above 0; null before
    /// the recorders exist.</summary>
    public virtual Dictionary<string, float>? GetMemoryStats()
    {
        if (recorders is null) return null;
        var stats = new Dictionary<string, float>();
        foreach (ProfilerData data in recorders)
        {
            if (!data.Recorder.Valid) continue;
            long bytes = data.Recorder.LastValue;
            if (bytes <= 0) continue;
            stats[data.ShortName] = (float)Math.Round(bytes / 1e6, 1, MidpointRounding.ToEven);
        }
        return stats;
    }

    private async Task TrackingLoop(int intervalMs)
    {
        if (intervalMs < MinIntervalMs) return;
        CancellationToken destroyed = DestroyCancellationToken;
        while (!destroyed.IsCancellationRequested)
        {
            if (GetMemoryStats() is { Count: > 0 } stats) TA.MemoryProfile(stats);
            try
            {
                await Host.Tasks.Delay(intervalMs / 1000f, DelayKind.Unscaled, FramePoint.Update, destroyed);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private static ConfigBase? Config()
    {
        try
        {
            return TServices.Get<ConfigService>(false).OrNull()?.ConfigBaseUnsafe;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
