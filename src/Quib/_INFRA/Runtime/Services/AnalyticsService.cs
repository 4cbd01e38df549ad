using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>
/// The analytics service: takes the raw events of <see cref="TA"/>, limits warnings and errors, prepares each into
/// its wire record (on the beacon worker or on the main thread) with the common fields, writes the local log line and
/// hands the record to the beacon service. It also keeps the run's analytics state: activities, busy marking,
/// experiments, input counters and breadcrumbs, and turns engine warnings and errors into events.
/// </summary>
public partial class AnalyticsService : ServiceBase
{
    public const int MaxWarningsToTrack = 30;
    public const int MaxErrorsToTrack = 30;

    /// <summary>Warning and error events of one name handed on per run; later ones are dropped.</summary>
    public const int MaxErrorBeaconsPerName = 100;

    /// <summary>Seconds without any event after which a keep-alive goes out.</summary>
    public const float KeepAliveIntervalSec = 5.0f;

    public const string DontFireLogEventsFlag = DebugLogWrapper.DontFireLogEvents;
    public const string DontSendBeaconFlag = DebugLogWrapper.DontSendBeacon;
    public const string player_interaction_beacon = "player_interaction";

    /// <summary>Switches the remote-configuration request on; nothing sets it.</summary>
    public static bool TRCEnabled;

    /// <summary>Whether the busy window reports itself as an activity; nothing sets it.</summary>
    public static bool BusyIsActivity;

    /// <summary>Configuration hands over its experiments only after the remote answer; off in this system.</summary>
    public static bool ExperimentsAfterRemoteConfigReady;

    /// <summary>The remote source of each key's value, as earlier answers named it. Written by the request's worker,
    /// read by configuration: any thread.</summary>
    public static readonly ConcurrentDictionary<string, string> sources = new();

    /// <summary>The service, set in pre-initialisation.</summary>
    public static AnalyticsService? _instance;

    // Per event name: warning and error events seen in this run. A box per name, so that counting is one atomic
    // increment without allocating.
    private readonly ConcurrentDictionary<string, StrongBox<int>> errorBeaconsCount = new();
    private readonly ConcurrentDictionary<(string EventName, Exception Exception), byte> beaconSendErrors = new();
    private int trackedWarningCount;
    private int trackedErrorsCount;
    private float lastBeaconRealtime = float.NaN;
    private int maxBeaconQueueReported;
    private bool canPersistBreadcrumbs;
    private LevelDataInfo? levelDataCopy;
    private bool invokingLevelData;

    /// <summary>The hand-held detector; present only while configuration asks for it.</summary>
    private GyroAnalytics? _gyroAnalytics;

    /// <summary>Names of the events handed on in this run. Any thread.</summary>
    public readonly ConcurrentSet<string> sentBeacons = new();

    /// <summary>The transmit's common part.</summary>
    public BeaconCommons Commons { get; } = new();

    /// <summary>The local offset from UTC in whole minutes, taken once per run.</summary>
    public int timezone_offset_min { get; private set; }

    public string? os_name { get; private set; }

    public string? os_ver { get; private set; }

    /// <summary>Screen time in this run, paused until a level starts it (level events read it).</summary>
    public GameTimerNonAsset CoreGameTimer { get; private set; } = new(true, startPaused: true);

    /// <summary>Uses of each named input since the last reset; null before the first.</summary>
    public Dictionary<string, int>? inputs { get; private set; }

    public string? LastInput { get; private set; }

    /// <summary>Screen time in this run of <see cref="LastInput"/>.</summary>
    public float? LastInputScreenTime { get; private set; }

    /// <summary>Busy and transition seconds the window framework adds up.</summary>
    public float CumulativeBusyDuration { get; set; }

    public DictStateProperty<string, int>? LifetimeActivityCounts { get; private set; }
    public DictStateProperty<string, int>? LifetimeActivityStartNum { get; private set; }
    public DictStateProperty<string, float>? LifetimeActivityDuration { get; private set; }
    public DictStateProperty<string, float>? LifetimeActivityScreenTimeDuration { get; private set; }
    public DictStateProperty<string, int>? LifetimeActivityFrames { get; private set; }

    /// <summary>The app version of the previous run ("last_app_ver").</summary>
    public StringStateProperty? LastAppVersionState { get; private set; }

    private StringStateProperty? bcNextActivity, bcPrevActivity, bcPrevPrevActivity, bcPrevAction, bcPrevPrevAction, bcPrevActivityId;
    private FloatStateProperty? bcInstallAge;
    private StringStateProperty? bcBusy, bcActionInfo;

    /// <summary>The run number of install identity; -1 while it is not known.</summary>
    public int run_num => TServices.Get<InfraLogicService>(false).OrNull()?.CurrentRunNumber ?? -1;

    /// <summary>The authentication service's active user id, else the install id.</summary>
    public string? user_or_install_id => GetUserIdSafe() ?? InfraLogicService.SafeInstallId();

    /// <summary>True on the install's first run.</summary>
    public bool first_open => run_num == 0;

    [MainThreadOnly]
    protected internal override void PreInit()
    {
        base.PreInit();
        LifetimeActivityCounts = new DictStateProperty<string, int>("ta.lifetime_activity_counts", this, () => 1);
        LifetimeActivityStartNum = new DictStateProperty<string, int>("ta.lifetime_activity_start_num", this, () => -1);
        LifetimeActivityDuration = new DictStateProperty<string, float>("ta.lifetime_activity_duration", this, () => 0f);
        LifetimeActivityScreenTimeDuration = new DictStateProperty<string, float>("ta.lifetime_activity_screen_time_duration", this, () => 0f);
        LifetimeActivityFrames = new DictStateProperty<string, int>("ta.lifetime_activity_frames", this, () => 0);
        LastAppVersionState = new StringStateProperty("last_app_ver", this);
        TrcSourcesState = new DictStateProperty<string, string>("trc_sources", this);
        bcNextActivity = new StringStateProperty("ta.bc.next_activity", this);
        bcPrevActivity = new StringStateProperty("ta.bc.prev_activity", this);
        bcPrevPrevActivity = new StringStateProperty("ta.bc.prev_prev_activity", this);
        bcPrevAction = new StringStateProperty("ta.bc.prev_action", this);
        bcPrevPrevAction = new StringStateProperty("ta.bc.prev_prev_action", this);
        bcPrevActivityId = new StringStateProperty("ta.bc.prev_activity_id", this);
        bcInstallAge = new FloatStateProperty("ta.bc.install_age", this);
        bcBusy = new StringStateProperty("ta.bc.busy", this);
        bcActionInfo = new StringStateProperty("ta.bc.action_info", this);

        timezone_offset_min = (int)Host.Device.TimeZone.GetUtcOffset(TimeUtils.Clock.UtcNow).TotalMinutes;
        (os_name, os_ver) = OSUtils.GetOsData();
        CoreGameTimer = new GameTimerNonAsset(true, startPaused: true);
        TServices.RunAfterPreInitOf<LogInterceptionService>((logs, result) =>
        {
            if (result.IsFailed) return;
            logs.OnWarningRecordMainThread += OnWarningRecord;
            logs.OnErrorRecordOrExceptionMainThread += OnErrorRecordOrException;
        });
        _instance = this;
        if (TRCEnabled)
        {
            trcFeatures = GetTrcFeatures();
            InstallReferrerUtil.BindReady(MakeTrcRequestNonMainThread);
        }
    }

    [MainThreadOnly]
    protected internal override void Init()
    {
        base.Init();
        ProfilingUtils.MarkNonOverlappingSectionStart("AnalyticsService.Start START");
        string? current = AppInfo.app_ver;
        string? previous = LastAppVersionState!.Value;
        if (!LastAppVersionState.ValueSet) LastAppVersionState.Value = current;
        else if (previous != current)
        {
            TA.App_Update(previous, current);
            LastAppVersionState.Value = current;
        }
        ProfilingUtils.MarkNonOverlappingSectionStart("AnalyticsService.Start END");
        InstallReferrerUtil.BindReady(InstallReferrerUtil.Finish);
        if (TServices.Get<ConfigService>(false).OrNull()?.ConfigBaseUnsafe.gyro_analytics == true && Host.Device.Motion.Available)
        {
            _gyroAnalytics = new GyroAnalytics(Host.Device.Motion);
            _gyroAnalytics.Init();
        }
    }

    protected override void _Update()
    {
        base._Update();
        if (Host.Device.Platform == RuntimePlatform.Phone && Host.Input.GetKeyDown(Key.Escape))
            TA.Interaction("os", "back", "", "", "", "", "", "", null, addPath: true, oneTime: false);
        SendKeepAliveWhenQuiet();
        _gyroAnalytics?.Update();
    }

    private void SendKeepAliveWhenQuiet()
    {
        float last = Volatile.Read(ref lastBeaconRealtime);
        if (float.IsNaN(last)) return;
        float now = TimeUtils.RealtimeSinceStartup;
        if (now - last <= KeepAliveIntervalSec) return;
        if (TServices.Get<ConfigService>(false).OrNull() is not { } config || !config.ConfigBase.beacon_keep_alive) return;
        Volatile.Write(ref lastBeaconRealtime, now);
        TA.KeepAlive();
    }

    /// <summary>Run once by the bootstrap when the service is safe: the framework's start activity, then the device
    /// description "app_device_info".</summary>
    public virtual void StartOfAnalytics()
    {
        TA.StartActivity(Activity.InitInfra, context: "init", action: "init");
        TA.App_DeviceInfo();
    }

    /// <summary>
    /// Takes one raw event from <see cref="TA.Beacon"/>: drops warning and error events past the per-name limit, then
    /// hands the event to the beacon worker, or (before the beacon service's first frame, when configuration asks for
    /// it) prepares and queues it on the main thread. Any thread.
    /// </summary>
    [NotMainThreadOnly]
    public virtual void Beacon(BeaconToPrep beacon)
    {
        Volatile.Write(ref lastBeaconRealtime, TimeUtils.RealtimeSinceStartup);
        if (beacon.Level is EventLevel.Warn or EventLevel.Error
            && Interlocked.Increment(ref errorBeaconsCount.GetOrAdd(beacon.Name, static _ => new StrongBox<int>()).Value) > MaxErrorBeaconsPerName)
            return;

        BeaconService? beacons = TServices.Get<BeaconService>(false).OrNull();
        string? road = TServices.Get<ConfigService>(false).OrNull()?.ConfigBase.beacon_threaded_pre_update ?? "main_thread";
        if (beacons is not null && (beacons.UpdateLoopRunning || road != "main_thread"))
        {
            beacons.PrepBeaconOffMainThread(beacon);
            sentBeacons.Add(beacon.Name);
            return;
        }
        Async.Wrap(BeaconOnMainThread(beacon), nameof(AnalyticsService), nameof(Beacon));
    }

    private async Task BeaconOnMainThread(BeaconToPrep beacon)
    {
        await ThreadUtils.SwitchToMainThread();
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("beacon.main_thread.single");
        try
        {
            sentBeacons.Add(beacon.Name);
            BeaconIndividuals record = PrepBeacon(beacon, false);
            BeaconService? beacons = TServices.Get<BeaconService>(false).OrNull();
            bool queued = beacons?.AddBeaconToQueueOnMainThread(record) ?? false;
            beacons?.FlushSyncOnMainThread();
            if (queued) ReportFailedBeacons();
        }
        catch (Exception e)
        {
            MarkBeaconSendError(beacon.Name, e);
        }
    }

    /// <summary>Prepares one wire record and writes its local log line; an exit flush's record is marked in its meta.
    /// Any thread.</summary>
    [NotMainThreadOnly]
    public BeaconIndividuals PrepBeacon(BeaconToPrep beacon, bool isExitFlush)
    {
        BeaconIndividuals record = PopulateBeaconFromAnyThread(beacon, false);
        if (record.event_name == player_interaction_beacon) LastPlayerInteractionEventId = record.event_id;
        if (isExitFlush) (record.meta ??= new())["beacon_type"] = "exit_flush";
        WriteToLocalLogs(record, beacon.Gist);
        return record;
    }

    /// <summary>The local log line of a record, while local logging is on: errors and warnings at their levels (firing
    /// no log events), every other level at debug. A state property put into the data instead of its value is
    /// reported. A failure here is a warning; the event goes on.</summary>
    [NotMainThreadOnly]
    public void WriteToLocalLogs(BeaconIndividuals record, string? gist)
    {
        if (!LogInterceptionService.LocalLoggingEnabled) return;
        try
        {
            const string separator = "  |  ";
            string dataText = record.data is null ? ""
                : KernelUtils.RuntimePlatform == RuntimePlatform.Phone ? separator + SerializeData(record.data, false)
                : separator + "\n\n" + SerializeData(record.data, true);
            if (!string.IsNullOrEmpty(gist)) dataText = dataText.Replace(separator, separator + gist + separator, StringComparison.Ordinal);
            string line = $"[{(record.event_name == "keep_alive" ? "!" : "")}beacon #{record.event_num}] {record.event_name}{dataText}";
            switch (record.event_level)
            {
                case "error":
                    using (new DebugLogWrapper(DontFireLogEventsFlag)) Log.Error(line);
                    break;
                case "warn":
                    using (new DebugLogWrapper(DontFireLogEventsFlag)) Log.Warning(line);
                    break;
                default:
                    Log.Debug(line);
                    break;
            }
            if (line.Contains("\"ValueSet\":", StringComparison.Ordinal))
                TA.Error(nameof(AnalyticsService) + "." + nameof(WriteToLocalLogs),
                    "BEACON DATA for [" + record.event_name + "] contains StatePropBase without .Value accessor");
        }
        catch (Exception e)
        {
            Log.Warning("error in WriteToLocalLogs: " + e.Message);
        }
    }

    /// <summary>Logs a failed preparation, queueing or send and keeps it for <see cref="ReportFailedBeacons"/>; a
    /// failed exception report is not kept, so that it cannot report itself again. Any thread.</summary>
    [NotMainThreadOnly]
    public void MarkBeaconSendError(string eventName, Exception ex)
    {
        using (new DebugLogWrapper(DontFireLogEventsFlag)) Log.Exception(ex);
        if (eventName != TA.logs_exception_error) beaconSendErrors.TryAdd((eventName, ex), 0);
    }

    /// <summary>Reports each kept failure once as "past_beacon_error". Called after a successful queueing or send.</summary>
    [NotMainThreadOnly]
    public void ReportFailedBeacons()
    {
        if (beaconSendErrors.IsEmpty) return;
        foreach ((string EventName, Exception Exception) failure in beaconSendErrors.Keys.ToArray())
            if (beaconSendErrors.TryRemove(failure, out _))
                TA.Exception("past_beacon_error", failure.Exception, new { event_name = failure.EventName });
    }

    /// <summary>Serializes event data as beacons are written; "{}" (and an error line) when it cannot be.</summary>
    [NotMainThreadOnly]
    public string SerializeData(object data, bool indent) => BeaconService.SerializeData(data, indent);

    // Engine warnings and errors become events: the first 30 of each kind per run, a stop line at the 31st, nothing
    // after. Lines tagged not to become beacons are not counted.
    private void OnWarningRecord(LogRecord record)
    {
        if (record.HasFlag(DontSendBeaconFlag)) return;
        int n = ++trackedWarningCount;
        if (n <= MaxWarningsToTrack) TA.Logs_EngineWarning(record);
        else if (n == MaxWarningsToTrack + 1) Log.Warning($"Stopped logging warning log records after the {MaxWarningsToTrack}'th...");
    }

    private void OnErrorRecordOrException(LogRecord record)
    {
        if (record.HasFlag(DontSendBeaconFlag)) return;
        int n = ++trackedErrorsCount;
        if (n <= MaxErrorsToTrack) TA.Logs_EngineErrorOrException(record, record.Level == LogLevel.Exception);
        else if (n == MaxErrorsToTrack + 1) Log.Warning($"Stopped logging error log records after the {MaxErrorsToTrack}'th...");
    }

    /// <summary>Counts one use of a named input for level events. Main thread.</summary>
    [MainThreadOnly]
    public virtual void MarkInput(string input)
    {
        inputs ??= new Dictionary<string, int>();
        inputs[input] = inputs.GetValueOrDefault(input) + 1;
        LastInput = input;
        LastInputScreenTime = TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun();
    }

    /// <summary>Forgets the input counters. Main thread.</summary>
    [MainThreadOnly]
    public void ResetInputs()
    {
        inputs = new Dictionary<string, int>();
        LastInput = null;
        LastInputScreenTime = null;
    }

    /// <summary>What the previous run left of its last activities, actions and busy mark; from then on they are kept
    /// for the next run. Nothing in this game calls it.</summary>
    [MainThreadOnly]
    public Breadcrumbs GetBreadcrumbs()
    {
        canPersistBreadcrumbs = true;
        var crumbs = new Breadcrumbs(bcPrevPrevActivity?.Value, bcPrevPrevAction?.Value, bcPrevActivity?.Value, bcPrevAction?.Value,
            bcNextActivity?.Value, bcInstallAge?.Value, bcPrevActivityId?.Value, bcActionInfo?.Value, bcBusy?.Value);
        if (bcBusy is not null) bcBusy.Value = "";
        return crumbs;
    }

    /// <summary>Keeps the activities around a change for the next run (only after <see cref="GetBreadcrumbs"/>).</summary>
    [MainThreadOnly]
    public void PersistBreadcrumbs(string? prevPrevActivity, string? prevPrevAction, string? prevActivity, string? prevAction,
        string? nextActivity, string? prevActivityId)
    {
        if (!canPersistBreadcrumbs) return;
        bcInstallAge!.Value = GetInstallAge(null);
        bcNextActivity!.Value = nextActivity;
        bcPrevActivity!.Value = prevActivity;
        bcPrevAction!.Value = prevAction;
        bcPrevActivityId!.Value = prevActivityId;
        bcPrevPrevActivity!.Value = prevPrevActivity ?? "";
        bcPrevPrevAction!.Value = prevPrevAction ?? "";
        TarvoxPrefs.Save();
    }

    /// <summary>Keeps an interaction's counter key for the next run, or clears it at an activity start; an
    /// interaction also keeps the install age it happened at.</summary>
    [MainThreadOnly]
    public void PersistActionInfo(string actionInfo, bool withInstallAge = false)
    {
        if (!canPersistBreadcrumbs) return;
        bcActionInfo!.Value = actionInfo;
        if (withInstallAge) bcInstallAge!.Value = GetInstallAge(null);
        TarvoxPrefs.Save();
    }

    /// <summary>Keeps the busy mark for the next run ("" when cleared).</summary>
    [MainThreadOnly]
    public void PersistBusy(string busy)
    {
        if (!canPersistBreadcrumbs) return;
        bcBusy!.Value = busy;
    }

    /// <summary>The previous run's breadcrumbs.</summary>
    public sealed record Breadcrumbs(string? prev_prev_activity, string? prev_prev_action, string? prev_activity, string? prev_action,
        string? next_activity, float? install_age, string? prev_activity_id, string? next_action, string? busy);

    /// <summary>Asks its listeners (the game) to fill the level data of level events and error events.</summary>
    public event Action<LevelDataInfo>? LevelDataNeeded;

    /// <summary>
    /// On the main thread: a record filled by the <see cref="LevelDataNeeded"/> listeners (a failing one is reported
    /// and the record comes back as far as it was filled), of which a copy is kept. Off it the listeners do not run,
    /// since they read scene state: a copy of the last main-thread record comes back, null before any.
    /// </summary>
    [NotMainThreadOnly]
    public LevelDataInfo? InvokeLevelDataNeeded()
    {
        // A failing listener's report is an error event, which asks for the level again: that answers with the copy.
        if (!ThreadUtils.IsMainThread() || invokingLevelData) return Volatile.Read(ref levelDataCopy)?.Copy();
        LevelDataInfo info = TA.LevelData ?? new LevelDataInfo();
        Action<LevelDataInfo>? listeners = LevelDataNeeded;
        invokingLevelData = true;
        try
        {
            if (listeners is not null)
                foreach (Action<LevelDataInfo> listener in listeners.GetInvocationList().Cast<Action<LevelDataInfo>>())
                {
                    try { listener(info); }
                    catch (Exception e) { TA.Exception(nameof(AnalyticsService) + "." + nameof(InvokeLevelDataNeeded), e); }
                }
        }
        finally
        {
            invokingLevelData = false;
        }
        Volatile.Write(ref levelDataCopy, info.Copy());
        return info;
    }

    /// <summary>Merges payloads: nulls dropped, none gives null, one is returned as it is, more are folded with
    /// <see cref="Merge"/>.</summary>
    public static object? MergeAll(object?[]? all) => TA.MergeAll(all);

    /// <summary>A map of <paramref name="first"/> with the keys of <paramref name="second"/> that it lacks or holds as
    /// null.</summary>
    public static Dictionary<string, object?> Merge(object? first, object? second) =>
        (Dictionary<string, object?>)TA.MergeAll(first ?? new Dictionary<string, object?>(), second ?? new Dictionary<string, object?>())!;

    /// <summary><paramref name="d1"/> unchanged without <paramref name="d2"/>, else a copy with every entry of d2 set
    /// over it.</summary>
    public static IDictionary<string, object?>? MergeDicts(IDictionary<string, object?>? d1, IDictionary<string, string>? d2)
    {
        if (d2 is null) return d1;
        var merged = d1 is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(d1);
        foreach ((string key, string value) in d2) merged[key] = value;
        return merged;
    }

    /// <summary>Nothing: no analytics SDK receives records in this game.</summary>
    public void PrepAndSendToFirebase(BeaconIndividuals record, string eventName) { }

    /// <summary>Nothing outside the development editor.</summary>
    public void Editor_UpdateEditorStats(ProfilingStats stats) { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (TServices.Get<LogInterceptionService>(false).OrNull() is { } logs)
        {
            logs.OnWarningRecordMainThread -= OnWarningRecord;
            logs.OnErrorRecordOrExceptionMainThread -= OnErrorRecordOrException;
        }
        base.OnDestroy();
    }
}
