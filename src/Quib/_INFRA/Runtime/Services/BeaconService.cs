using System.Collections.Concurrent;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The beacon service: takes the analytics service's events and keeps the prepared records in a bounded in-memory
/// queue. Raw events handed over for the worker are prepared at the next frame. Nothing is sent yet: transmits come
/// with the sending road.
/// </summary>
public partial class BeaconService : ServiceBase
{
    /// <summary>Records in one main-thread transmit.</summary>
    public const int MaxBeaconsInTransmit = 100;

    /// <summary>The limit of every queue; further items are refused and flagged for the next run.</summary>
    public const int MaxQueuedBeacons = 10000;

    private readonly ConcurrentQueue<BeaconToPrep> threadBeaconsToPrepare = new();
    private readonly RangeQueue<BeaconIndividuals> beaconQueue = new();
    private BoolStateProperty? overMaxBeaconQueueSize;
    private int maxBeaconQueueUsed;

    /// <summary>True from the first per-frame step on.</summary>
    public bool UpdateLoopRunning { get; private set; }

    /// <summary>The largest queue length the queue-limit check saw in this run. Any thread.</summary>
    public int MaxBeaconQueueUsed => Volatile.Read(ref maxBeaconQueueUsed);

    /// <summary>Prepared records waiting to be sent.</summary>
    public int QueuedBeaconsCount => beaconQueue.Count;

    /// <summary>Raw events waiting to be prepared.</summary>
    public int RawBeaconsCount => threadBeaconsToPrepare.Count;

    /// <summary>A copy of the prepared records waiting to be sent, oldest first.</summary>
    public List<BeaconIndividuals> PeekQueuedBeacons() => beaconQueue.PeekRange(int.MaxValue);

    protected internal override void PreInit()
    {
        base.PreInit();
        overMaxBeaconQueueSize = new BoolStateProperty("beacons.over_max_queue_size", this);
    }

    protected override void _Update()
    {
        base._Update();
        UpdateLoopRunning = true;
        PrepareRawBeacons(false);
    }

    /// <summary>Queues a raw event to be prepared off the frame's own work; dropped when the queue is full. Any
    /// thread.</summary>
    [NotMainThreadOnly]
    public void PrepBeaconOffMainThread(BeaconToPrep beacon)
    {
        if (CheckAndFlagOverMaxQueueSize(threadBeaconsToPrepare.Count)) threadBeaconsToPrepare.Enqueue(beacon);
    }

    /// <summary>Queues a prepared record; false when the queue is full or on a failure. Main thread.</summary>
    [MainThreadOnly]
    public bool AddBeaconToQueueOnMainThread(BeaconIndividuals beacon)
    {
        try
        {
            if (!CheckAndFlagOverMaxQueueSize(beaconQueue.Count)) return false;
            beaconQueue.Enqueue(beacon);
            return true;
        }
        catch (Exception e)
        {
            ReportBeaconSendingError("Failed to queue beacon: " + e);
            return false;
        }
    }

    /// <summary>The main-thread flush; the records stay queued until there is a road to send them on. Main thread.</summary>
    [MainThreadOnly]
    public void FlushSyncOnMainThread()
    {
    }

    /// <summary>Prepares what is still waiting, marked as an exit flush (one of the session's leaving-app actions).
    /// Main thread.</summary>
    [MainThreadOnly]
    public void FlushAllBeaconsOnAppExit() => PrepareRawBeacons(true);

    /// <summary>Failed HTTP status codes and their counts; null while no send failed (nothing is sent yet).</summary>
    public Dictionary<long, int>? GetFailedResCodes() => null;

    /// <summary>Serializes event data with the beacon settings; "{}" (and an error line) when it cannot be. Any thread.</summary>
    [NotMainThreadOnly]
    public static string SerializeData(object data, bool indent = false)
    {
        try
        {
            return JsonSerialization.Serialize(data, "BeaconData", indent, JsonSerialization.BeaconSerSettings);
        }
        catch (Exception e)
        {
            ReportBeaconSendingError("Failed to serialize beacon data: " + e);
            return "{}";
        }
    }

    private void PrepareRawBeacons(bool isExitFlush)
    {
        if (threadBeaconsToPrepare.IsEmpty) return;
        AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
        if (analytics is null) return;
        while (threadBeaconsToPrepare.TryDequeue(out BeaconToPrep? raw))
        {
            try
            {
                BeaconIndividuals record = analytics.PrepBeacon(raw, isExitFlush);
                if (AddBeaconToQueueOnMainThread(record)) analytics.ReportFailedBeacons();
            }
            catch (Exception e)
            {
                analytics.MarkBeaconSendError(raw.Name, e);
            }
        }
    }

    // Raises the maximum seen; refuses (and remembers for the next run) an item for a full queue.
    private bool CheckAndFlagOverMaxQueueSize(int count)
    {
        int seen;
        while (count > (seen = Volatile.Read(ref maxBeaconQueueUsed))
               && Interlocked.CompareExchange(ref maxBeaconQueueUsed, count, seen) != seen)
        {
        }
        if (count < MaxQueuedBeacons) return true;
        if (overMaxBeaconQueueSize is not null && ThreadUtils.IsMainThread()) overMaxBeaconQueueSize.Value = true;
        return false;
    }

    private static void ReportBeaconSendingError(string msg)
    {
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents)) Log.Error(msg);
    }
}
