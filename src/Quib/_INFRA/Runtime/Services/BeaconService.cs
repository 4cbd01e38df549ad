using Com.Tarvox.Client.RemoteConfig;
using System.Collections.Concurrent;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>
/// The beacon service: carries the analytics service's events to the beacon endpoint. Raw events go to a worker
/// thread that prepares them and batches them into transmits; records prepared on the main thread go through a
/// main-thread queue. Every transmit is serialized once and sent from the main thread, where a copy waits in the
/// prefs store until the endpoint took it.
/// </summary>
public partial class BeaconService : ServiceBase
{
    /// <summary>Records in one transmit.</summary>
    public const int MaxBeaconsInTransmit = 100;

    /// <summary>The limit of every queue; further items are refused and flagged for the next run.</summary>
    public const int MaxQueuedBeacons = 10000;

    private readonly ConcurrentQueue<BeaconToPrep> threadBeaconsToPrepare = new();
    private readonly ConcurrentQueue<BeaconIndividuals> threadBeaconIndividualsQueue = new();
    private readonly ConcurrentQueue<ReadyTransmit> readyTransmits = new();
    private readonly RangeQueue<BeaconIndividuals> beaconQueue = new();
    private readonly BeaconCommons commons = new();
    private readonly ConcurrentDictionary<long, int> failedResCodes = new();
    private BoolStateProperty? overMaxBeaconQueueSize;
    private AutoResetEvent? threadEvent;
    private Thread? worker;
    private volatile bool stopping;
    private volatile bool hasInternetConnectivity = true;
    private volatile bool updateLoopRunning;
    private volatile bool isActive;
    private int maxBeaconQueueUsed;
    private Host? host;

    /// <summary>True from the first per-frame step on.</summary>
    public bool UpdateLoopRunning => updateLoopRunning;

    /// <summary>True once activated (the configuration is ready and the worker runs).</summary>
    public bool IsActive => isActive;

    /// <summary>True while the worker thread runs (it ends with the service).</summary>
    internal bool WorkerRunning => worker is { IsAlive: true };

    /// <summary>The largest queue length the queue-limit check saw in this run. Any thread.</summary>
    public int MaxBeaconQueueUsed => Volatile.Read(ref maxBeaconQueueUsed);

    /// <summary>True once a queue refused an item in this run or the last (cleared by the next start's warning).</summary>
    internal bool OverMaxQueueSizeMarked => overMaxBeaconQueueSize?.Value == true;

    /// <summary>Prepared records waiting for the main-thread flush.</summary>
    public int QueuedBeaconsCount => beaconQueue.Count;

    /// <summary>Raw events waiting to be prepared.</summary>
    public int RawBeaconsCount => threadBeaconsToPrepare.Count;

    /// <summary>Serialized transmits waiting for the main-thread sending step.</summary>
    public int ReadyTransmitsCount => readyTransmits.Count;

    /// <summary>A copy of the prepared records waiting for the main-thread flush, oldest first.</summary>
    public List<BeaconIndividuals> PeekQueuedBeacons() => beaconQueue.PeekRange(int.MaxValue);

    /// <summary>Sees every record as it is put into a transmit (worker thread or main thread).</summary>
    internal static Action<IReadOnlyList<BeaconIndividuals>>? TransmitBuilt;

    /// <summary>Runs the worker's passes in the per-frame step instead of on a thread of their own, so that a run
    /// steps deterministically.</summary>
    internal static bool WorkerInFrameStep;

    internal static void ResetForTests()
    {
        TransmitBuilt = null;
        WorkerInFrameStep = false;
        EndpointOverride = null;
        UseLocalBeaconServer = false;
    }

    protected internal override void PreInit()
    {
        base.PreInit();
        host = Host;
        hasInternetConnectivity = Reachable(BeaconURL);
        overMaxBeaconQueueSize = new BoolStateProperty("beacons.over_max_queue_size", this);
        CreateCacheState();
        TServices.RunAfterPreInitOf<ConfigService>((config, result) =>
        {
            if (result.IsFailed) return;
            if (config.IsReady) Activate();
            else config.ConfigReady.AddListener(Activate);
        }, 20f);
    }

    protected override void OnDestroy()
    {
        stopping = true;
        threadEvent?.Set();
        worker?.Join(TimeSpan.FromSeconds(2));
        threadEvent?.Dispose();
        threadEvent = null;
        base.OnDestroy();
    }

    /// <summary>Loads the cache, starts the worker and warns about a queue overflow of the run before. At most once.</summary>
    [MainThreadOnly]
    public void Activate()
    {
        if (isActive) return;
        try
        {
            try
            {
                LoadOldBeaconsFromCache();
            }
            catch (Exception e)
            {
                TA.Exception(nameof(BeaconService) + "." + nameof(Activate), e);
            }
            isActive = true;
            threadEvent = new AutoResetEvent(false);
            if (!WorkerInFrameStep)
            {
                worker = new Thread(BeaconHandlingThread) { Name = "BeaconWorker", IsBackground = true };
                worker.Start();
            }
            if (overMaxBeaconQueueSize?.Value == true)
            {
                TA.Warn(nameof(BeaconService), "max beacon queue size exceeded in a previous run", new { stack = Environment.StackTrace });
                overMaxBeaconQueueSize.Value = false;
            }
        }
        catch (Exception e)
        {
            ReportBeaconSendingError("Error during BeaconService activation: " + e);
        }
    }

    protected override void _Update()
    {
        base._Update();
        hasInternetConnectivity = Reachable(BeaconURL);
        updateLoopRunning = true;
        if (WorkerInFrameStep && isActive) ProcessThreadedBeacons(false);
        SendReadyTransmitsInMainThread("threaded", false);
        FlushSyncOnMainThread();
        SaveCacheInBackgroundWhenDue();
    }

    /// <summary>Queues a raw event for the worker and wakes it; dropped when the queue is full. Any thread.</summary>
    [NotMainThreadOnly]
    public void PrepBeaconOffMainThread(BeaconToPrep beacon)
    {
        if (!CheckAndFlagOverMaxQueueSize(threadBeaconsToPrepare.Count)) return;
        threadBeaconsToPrepare.Enqueue(beacon);
        try
        {
            threadEvent?.Set();
        }
        catch (ObjectDisposedException)
        {
            // The service is ending.
        }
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
            TServices.Get<AnalyticsService>(false).OrNull()?.MarkBeaconSendError(beacon.event_name ?? "_unknown_", e);
            ReportBeaconSendingError("Failed to track beacon: " + e);
            return false;
        }
    }

    /// <summary>
    /// Sends up to 100 queued records as one transmit. The records leave the queue only once their transmit waits
    /// in the ready queue, so a failure on the way leaves them for the next flush. Main thread.
    /// </summary>
    [MainThreadOnly]
    public void FlushSyncOnMainThread()
    {
        if (beaconQueue.Count == 0) return;
        if (!isActive)
        {
            Log.Debug("BeaconService is not Active yet, beacons not sent yet");
            return;
        }
        List<BeaconIndividuals>? beacons = null;
        try
        {
            beacons = beaconQueue.PeekRange(MaxBeaconsInTransmit);
            ReadyTransmit ready = BuildTransmit(beacons, "main_thread", TServices.Get<AnalyticsService>(false).OrNull()?.Commons ?? commons);
            beaconQueue.RemoveRange(beacons.Count);
            EnqueueReady(ready);
            SendReadyTransmitsInMainThread("main", true);
        }
        catch (Exception e)
        {
            TServices.Get<AnalyticsService>(false).OrNull()?.MarkBeaconSendError(JoinNames(beacons), e);
            ReportBeaconSendingError($"Failed to send transmit with {beacons?.Count ?? 0} beacons, they will be retried, fail reason: {e}");
        }
    }

    /// <summary>One of the leaving-app actions: flushes the main-thread queue and, when configured, prepares and sends
    /// what the worker still holds, on this thread. Main thread.</summary>
    [MainThreadOnly]
    public void FlushAllBeaconsOnAppExit()
    {
        FlushSyncOnMainThread();
        if (!ConfigService.EarlyBeaconFlushOnExitState.Value) return;
        ProcessThreadedBeacons(true);
        SendReadyTransmitsInMainThread("threaded", true);
        SaveCacheInBackgroundWhenDue();
    }

    /// <summary>Failed HTTP status codes and their counts in this run; null while none failed. Any thread.</summary>
    [NotMainThreadOnly]
    public Dictionary<long, int>? GetFailedResCodes() => failedResCodes.IsEmpty ? null : new Dictionary<long, int>(failedResCodes);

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

    /// <summary>The request kind (and so the dispatch order) of a transmit of this priority.</summary>
    public static HttpReqType EventPriorityToHttpReqType(EventPriority priority) => priority switch
    {
        EventPriority.VeryLow => HttpReqType.BeaconVeryLow,
        EventPriority.Low => HttpReqType.BeaconLow,
        EventPriority.Normal => HttpReqType.BeaconNormal,
        EventPriority.High => HttpReqType.BeaconHigh,
        EventPriority.Urgent => HttpReqType.BeaconUrgent,
        _ => HttpReqType.BeaconNormal,
    };

    // The worker: waits for a signal (or sleeps while idle, when configured), then runs a pass. A failing pass is
    // reported and the worker goes on after a second, so that one bad record cannot end it.
    private void BeaconHandlingThread()
    {
        while (Serving())
        {
            try
            {
                int sleepMs = ThreadSleepMsOf(HttpUtils.ReadyConfig()?.beacon_thread_sleep ?? 0f);
                if (sleepMs == 0) threadEvent?.WaitOne(TimeSpan.FromSeconds(1));
                else if (threadBeaconsToPrepare.IsEmpty && threadBeaconIndividualsQueue.IsEmpty) threadEvent?.WaitOne(sleepMs);
                if (!Serving()) return;
                if (ProcessThreadedBeacons(false) && sleepMs > 0) Pause(Math.Max(sleepMs, 1000));
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e)
            {
                TA.Exception(nameof(BeaconService) + "." + nameof(BeaconHandlingThread), e);
                Pause(1000);
            }
        }
    }

    // Waits out the whole pause: events that arrive meanwhile wake the worker, but would only go back to the queue.
    // Only the end of the service cuts it short.
    private void Pause(int ms)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (long left = ms; left > 0 && Serving(); left = ms - watch.ElapsedMilliseconds)
            threadEvent?.WaitOne((int)left);
    }

    // The worker serves only its own run: it ends with the service or with the service's host, whichever host is
    // current meanwhile.
    private bool Serving() => !stopping && host is { IsDisposed: false };

    // One pass: prepares the raw events queued now, then sends the prepared records as transmits of at most 100.
    // True when records had to go back to the worker queue (nothing could be sent).
    private bool ProcessThreadedBeacons(bool isExitFlush)
    {
        if (!threadBeaconsToPrepare.IsEmpty) PrepBeaconsOffMainThread(TakeAll(threadBeaconsToPrepare), isExitFlush);
        if (threadBeaconIndividualsQueue.IsEmpty) return false;
        List<BeaconIndividuals> all = TakeAll(threadBeaconIndividualsQueue);
        bool requeued = false;
        for (int i = 0; i < all.Count; i += MaxBeaconsInTransmit)
            requeued |= SendBeaconsOutsideMainThread(all.GetRange(i, Math.Min(MaxBeaconsInTransmit, all.Count - i)));
        return requeued;
    }

    private void PrepBeaconsOffMainThread(List<BeaconToPrep> beacons, bool isExitFlush)
    {
        AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
        foreach (BeaconToPrep raw in beacons)
        {
            try
            {
                if (analytics is null) throw new InvalidOperationException("AnalyticsService is not ready");
                BeaconIndividuals record = analytics.PrepBeacon(raw, isExitFlush);
                if (CheckAndFlagOverMaxQueueSize(threadBeaconIndividualsQueue.Count)) threadBeaconIndividualsQueue.Enqueue(record);
            }
            catch (Exception e)
            {
                analytics?.MarkBeaconSendError(raw.Name, e);
                ReportBeaconSendingError("error in PrepBeaconsOffMainThread: " + e.Message);
            }
        }
    }

    // True when the beacons went back to the worker queue.
    private bool SendBeaconsOutsideMainThread(List<BeaconIndividuals> beaconsToSend)
    {
        try
        {
            ConfigBase? config = HttpUtils.ReadyConfig();
            bool sendInMain = config?.beacon_thread_send_in_main ?? true;
            string preUpdate = config?.beacon_threaded_pre_update ?? "main_thread";
            if (sendInMain && (updateLoopRunning || preUpdate == "_none"))
            {
                EnqueueReady(BuildTransmit(beaconsToSend, null, commons));
                return false;
            }
            // Offline or with nowhere to send, the beacons wait without taking a transmit number.
            string? url = BeaconURL;
            if (!hasInternetConnectivity || url is null)
            {
                EnqueueFailedThreadBeacons(beaconsToSend);
                return true;
            }
            ReadyTransmit direct = BuildTransmit(beaconsToSend, null, commons);
            PostFromWorker(url, direct, beaconsToSend);
            return false;
        }
        catch (Exception e)
        {
            EnqueueFailedThreadBeacons(beaconsToSend);
            TServices.Get<AnalyticsService>(false).OrNull()?.MarkBeaconSendError(JoinNames(beaconsToSend), e);
            ReportBeaconSendingError($"Failed to send transmit with {beaconsToSend.Count} beacons, they will be retried, fail reason: {e}");
            return true;
        }
    }

    // Beacons of a failed worker transmit go back, one more failure each, until the queue is full.
    private void EnqueueFailedThreadBeacons(List<BeaconIndividuals> beacons)
    {
        foreach (BeaconIndividuals b in beacons)
        {
            if (!CheckAndFlagOverMaxQueueSize(threadBeaconIndividualsQueue.Count)) return;
            b.failed_transmits++;
            threadBeaconIndividualsQueue.Enqueue(b);
        }
    }

    // Numbers the beacons with the next transmit number and serializes them into a transmit whose slot is the lowest
    // non-negative event number (none: the transmit is not cached).
    private ReadyTransmit BuildTransmit(List<BeaconIndividuals> beacons, string? beaconType, BeaconCommons common)
    {
        long transmitNum = TCoreServices.InfraLogic.GetTransmitNumAndAdvance();
        string? country = GeoLocationService.StaticCountryCodeState.Value;
        int n = int.MaxValue;
        EventPriority priority = EventPriority.VeryLow;
        foreach (BeaconIndividuals b in beacons)
        {
            b.transmit_num = transmitNum;
            b.country = country;
            if (beaconType is not null) (b.meta ??= new())["beacon_type"] = beaconType;
            if (b.event_num >= 0 && b.event_num < n) n = b.event_num;
            if (b.Priority > priority) priority = b.Priority;
        }
        string content = SerializeTransmit(new Transmit { beacons = beacons, common = common, client_sending_time_ms = TimeUtils.UnixTimeMs });
        TransmitBuilt?.Invoke(beacons);
        return new ReadyTransmit(n == int.MaxValue ? NotCached : n, content, priority, beacons.Count);
    }

    private static List<T> TakeAll<T>(ConcurrentQueue<T> queue)
    {
        var taken = new List<T>();
        while (queue.TryDequeue(out T? item)) taken.Add(item);
        return taken;
    }

    private static string JoinNames(List<BeaconIndividuals>? beacons) =>
        beacons is null ? "_unknown_" : string.Join(",", beacons.Select(b => b.event_name));

    // A collector on this machine is reachable whenever the loopback is, with or without any other network.
    private bool Reachable(string? url)
    {
        if (host?.Device is not { } device) return true;
        return url is not null && IsLoopbackEndpoint(url)
            ? device.IsLoopbackReachable
            : device.InternetReachability != NetworkReachability.NotReachable;
    }

    private sealed record EndpointKind(string Url, bool Loopback);

    // Asked every frame: the address is read again only when it changed.
    private volatile EndpointKind? lastEndpointKind;

    private bool IsLoopbackEndpoint(string url)
    {
        if (lastEndpointKind is { } known && ReferenceEquals(known.Url, url)) return known.Loopback;
        bool loopback = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && Engine.Networking.HttpTransport.IsLoopback(uri);
        lastEndpointKind = new EndpointKind(url, loopback);
        return loopback;
    }

    // Raises the maximum seen; refuses (and remembers for the next run) an item for a full queue. Any thread.
    private bool CheckAndFlagOverMaxQueueSize(int count)
    {
        int seen;
        while (count > (seen = Volatile.Read(ref maxBeaconQueueUsed))
               && Interlocked.CompareExchange(ref maxBeaconQueueUsed, count, seen) != seen)
        {
        }
        if (count < MaxQueuedBeacons) return true;
        MarkOverflow();
        return false;
    }

    private void MarkOverflow()
    {
        if (overMaxBeaconQueueSize is not null) overMaxBeaconQueueSize.Value = true;
    }

    private static void ReportBeaconSendingError(string msg)
    {
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents)) Log.Error(msg);
    }
}
