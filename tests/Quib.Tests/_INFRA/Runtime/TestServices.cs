using Com.Tarvox.Client.RemoteConfig;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>The steps the start-up test services went through (they derive from the service base directly, since
/// every class below it is a registry key).</summary>
public static class StartJournal
{
    public static readonly List<string> Journal = new();

    public static void PreInit(ServiceBase s) => Journal.Add("PreInit " + s.GetType().Name);
    public static void Init(ServiceBase s) => Journal.Add("Init " + s.GetType().Name);
}

public interface IProbeFeature
{
}

public class AlphaService : ServiceBase
{
    protected internal override void PreInit() => StartJournal.PreInit(this);
    protected internal override void Init() => StartJournal.Init(this);
}

public sealed class BetaService : ServiceBase, IProbeFeature
{
    protected internal override void PreInit() => StartJournal.PreInit(this);
    protected internal override void Init() => StartJournal.Init(this);
}

public sealed class GammaService : ServiceBase
{
    protected internal override void PreInit() => StartJournal.PreInit(this);
    protected internal override void Init() => StartJournal.Init(this);
}

public class DerivedAlphaService : AlphaService
{
}

public sealed class FailingPreInitService : ServiceBase
{
    protected internal override void Init() => StartJournal.Init(this);

    protected internal override void PreInit()
    {
        StartJournal.PreInit(this);
        throw new InvalidOperationException("pre-init broke");
    }
}

/// <summary>Waits in its PreInit for <see cref="GammaService"/>.</summary>
public sealed class WaitsForGammaService : ServiceBase
{
    protected internal override void PreInit()
    {
        StartJournal.PreInit(this);
        TServices.RunAfterSafe<GammaService>(_ => StartJournal.Journal.Add("Gamma ready, seen by " + nameof(WaitsForGammaService)));
    }
}

/// <summary>A configuration service whose readiness the test reports.</summary>
public sealed class TestConfigService : ConfigService<ConfigBase>
{
    public void MarkReady() => ReportConfigReady();
}

/// <summary>Keeps what the analytics facade hands it.</summary>
public class RecordingAnalyticsService : AnalyticsService
{
    public readonly List<BeaconToPrep> Received = new();

    public object? LevelInfo { get; set; }

    public Func<object?>? LevelInfoGetter { get; set; }

    /// <summary>Name of an event this double refuses by throwing.</summary>
    public string? Refuse { get; set; }

    public override void Beacon(BeaconToPrep beacon)
    {
        if (beacon.Name == Refuse) throw new InvalidOperationException("refused");
        lock (Received) Received.Add(beacon);
    }

    /// <summary>What was handed over so far, copied under the lock the hand-over takes (beacons arrive from workers
    /// too, also while a test reads).</summary>
    public BeaconToPrep[] Snapshot()
    {
        lock (Received) return Received.ToArray();
    }

    public override object? GetLevelInfoForActivity() => LevelInfoGetter is not null ? LevelInfoGetter() : LevelInfo;

    public void SetLast(string? action, string? activities)
    {
        LastAction = action;
        Last2ActivitiesPath = activities;
    }
}
