using System.Collections.Concurrent;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>
/// The one entry point for failure reports and analytics events. Every member may be called from any thread and
/// none throws toward its caller. Events raised before the analytics, configuration and beacon services stand and
/// configuration is ready wait in an early queue and leave, in order, ahead of the first event raised after that.
/// </summary>
[Stateless]
public static partial class TA
{
    /// <summary>Longest stack trace sent, in characters.</summary>
    public const int MaxStackLength = 10000;

    /// <summary>Most events kept while the services are not up; later ones are dropped so that a start-up that never
    /// completes cannot grow the queue without end.</summary>
    public const int MaxEarlyBeacons = 10000;

    public const string logs_exception_error = "ta_exception";

    private static readonly ConcurrentQueue<BeaconToPrep> earlyBeacons = new();

    [ThreadStatic]
    private static int suppressedOnThisThread;
    private static long droppedEarlyBeacons;

    /// <summary>Called with each Warn- or Error-level event handed to the analytics service (not with queued ones).</summary>
    public static event Action<BeaconToPrep>? WarnOrErrorLevelBeacon;

    /// <summary>Events waiting for the services.</summary>
    public static int EarlyBeaconsCount => earlyBeacons.Count;

    /// <summary>Events dropped because the early queue was full.</summary>
    public static long DroppedEarlyBeacons => Interlocked.Read(ref droppedEarlyBeacons);

    /// <summary>The entry of every event: dropped while a <see cref="NoBeaconsScope"/> is open, else recorded and handed
    /// to the analytics service, or queued until it can take it.</summary>
    public static void Beacon(string name, EventType type, EventLevel level, object? data = null,
        EventPriority priority = EventPriority.Normal, string? gist = null)
    {
        try
        {
            if (NoBeaconsScope.Active || suppressedOnThisThread > 0) return;
            bool main = ThreadUtils.IsMainThread();
            var beacon = new BeaconToPrep
            {
                ClientMs = TimeUtils.UnixTimeMs,
                ClientNow = TimeUtils.Clock.UtcNow.ToLocalTime(),
                Name = name,
                Type = type,
                Level = level,
                Data = data,
                Priority = priority,
                Gist = gist,
                FromMainThread = main,
            };
            if (main && AmbientHost.Current is { } host)
            {
                beacon.FrameCount = host.Time.FrameCount;
                beacon.Connected = host.Device.InternetReachability != NetworkReachability.NotReachable;
            }

            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            ConfigService? config = TServices.Get<ConfigService>(false).OrNull();
            BeaconService? beacons = TServices.Get<BeaconService>(false).OrNull();
            if (analytics is null || config is null || beacons is null || !config.IsReady)
            {
                Enqueue(beacon);
                return;
            }
            // Each hand-over is guarded, so that one record the service refuses does not lose the others.
            while (earlyBeacons.TryDequeue(out BeaconToPrep? early)) HandOver(analytics, early);
            HandOver(analytics, beacon);
            if (level is EventLevel.Warn or EventLevel.Error) WarnOrErrorLevelBeacon?.Invoke(beacon);
        }
        catch
        {
            // Reporting never fails toward its caller.
        }
    }

    private static void HandOver(AnalyticsService analytics, BeaconToPrep beacon)
    {
        try
        {
            analytics.Beacon(beacon);
        }
        catch
        {
            // Reporting never fails toward its caller.
        }
    }

    private static void Enqueue(BeaconToPrep beacon)
    {
        if (earlyBeacons.Count >= MaxEarlyBeacons)
        {
            Interlocked.Increment(ref droppedEarlyBeacons);
            return;
        }
        earlyBeacons.Enqueue(beacon);
    }

    public static void UserAction(string name, object? data = null, EventPriority priority = EventPriority.Normal, string? gist = null) =>
        Beacon(name, EventType.UserAction, EventLevel.Info, data, priority, gist);

    public static void GameEvent(string name, object? data = null, EventPriority priority = EventPriority.Normal, string? gist = null) =>
        Beacon(name, EventType.GameEvent, EventLevel.Info, data, priority, gist);

    public static void SystemEvent(string name, object? data = null, EventPriority priority = EventPriority.Normal, string? gist = null) =>
        Beacon(name, EventType.SystemEvent, EventLevel.Info, data, priority, gist);

    public static void InfoEvent(string name, EventType type, object? data = null, EventPriority priority = EventPriority.Normal) =>
        Beacon(name, type, EventLevel.Info, data, priority);

    public static void WarningEvent(string name, EventType type, object? data = null, EventPriority priority = EventPriority.Normal) =>
        Beacon(name, type, EventLevel.Warn, data, priority);

    public static void WarningEvent(string name, object? data = null, EventPriority priority = EventPriority.Normal, string? gist = null) =>
        Beacon(name, EventType.SystemEvent, EventLevel.Warn, data, priority, gist);

    public static void ErrorEvent(string name, EventType type, object? data = null, EventPriority priority = EventPriority.Normal) =>
        Beacon(name, type, EventLevel.Error, data, priority);

    /// <summary>A system error event; while a level runs its description is added under "level".</summary>
    public static void ErrorEvent(string name, object? data = null, EventPriority priority = EventPriority.Normal, string? gist = null)
    {
        // Events that level-data listeners raise meanwhile are dropped: on this thread only, so that events other
        // threads raise at the same moment are kept.
        suppressedOnThisThread++;
        try
        {
            object? level = TServices.Get<AnalyticsService>(false).OrNull()?.GetLevelInfoForActivity();
            if (level is not null) data = MergeAll(data, new { level });
        }
        catch
        {
            // Best effort: the payload stays as passed.
        }
        finally
        {
            suppressedOnThisThread--;
        }
        Beacon(name, EventType.SystemEvent, EventLevel.Error, data, priority, gist);
    }

    /// <summary>A copy of the queued events, oldest first.</summary>
    internal static BeaconToPrep[] PeekEarlyBeacons() => earlyBeacons.ToArray();

    /// <summary>Forgets the queued events (test isolation only).</summary>
    internal static void ResetForTests()
    {
        earlyBeacons.Clear();
        Interlocked.Exchange(ref droppedEarlyBeacons, 0);
        WarnOrErrorLevelBeacon = null;
        ResetLevelStateForTests();
        ResetInteractionsForTests();
    }
}
