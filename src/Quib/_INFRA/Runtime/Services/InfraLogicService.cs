using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The infra-logic service: install id, first version and time, run number and id, and the two persisted
/// counters that number events and transmits; the run's advertising id.</summary>
public partial class InfraLogicService : ServiceBase
{
    private const string AdvertisingIdModule = "CollectAdvertisingID";
    private const string NoAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private readonly object recordsGate = new();
    private readonly object transmitsGate = new();
    private IntStateProperty? _runsSeenState;
    private IntStateProperty? _recordsSentState;
    private IntStateProperty? _transmitsSentState;

    /// <summary>The persisted install id, made in pre-initialisation (a new "anon_" id on the first run).</summary>
    public StringStateProperty? InstallIdState { get; private set; }

    /// <summary>The app version of the install's first run.</summary>
    public StringStateProperty? EarliestVersionState { get; private set; }

    /// <summary>Unix milliseconds of the first run's process start.</summary>
    public LongStateProperty? FirstRunUnixTimeMsState { get; private set; }

    /// <summary>The last advertising id the platform returned, as it returned it ("" on the desktop).</summary>
    public StringStateProperty? AdvertisingIdState { get; private set; }

    /// <summary>This run's number: 0 on the install's first run; -1 until pre-initialisation.</summary>
    public int CurrentRunNumber { get; private set; } = -1;

    /// <summary>A new random id per run; null until pre-initialisation.</summary>
    public string? CurrRunId { get; private set; }

    /// <summary>The local calendar date of the install's first run.</summary>
    public DateTime InstallLocalDateOnly { get; private set; }

    [MainThreadOnly, NoServices]
    protected internal override void PreInit()
    {
        base.PreInit();
        InstallIdState = new StringStateProperty("install_id", this);
        EarliestVersionState = new StringStateProperty("earliest_version", this);
        FirstRunUnixTimeMsState = new LongStateProperty("first_run_unix_time_ms", this);
        _runsSeenState = new IntStateProperty("runs_seen", this);
        _recordsSentState = new IntStateProperty("records_sent", this, isMainThreadWriter: false);
        _transmitsSentState = new IntStateProperty("transmits_sent", this, isMainThreadWriter: false);
        AdvertisingIdState = new StringStateProperty("advertising_id", this);

        if (!InstallIdState.ValueSet) InstallIdState.Value = StringUtils.GenGuid("anon").ToLowerInvariant();
        string? appVersion = AppInfo.app_ver ?? Host.Device.AppVersion;
        Log.Debug($"AppVer: {Quote.Bare(appVersion)}, install_id: {Quote.Bare(InstallIdState.Value)}");
        if (!EarliestVersionState.ValueSet) EarliestVersionState.Value = appVersion;
        if (!FirstRunUnixTimeMsState.ValueSet) FirstRunUnixTimeMsState.Value = TimeUtils.StartUnixTimeMs;
        InstallLocalDateOnly = TimeUtils.UnixEpochStartDateTime.AddMilliseconds(FirstRunUnixTimeMsState.Value).ToLocalTime().Date;
        CurrentRunNumber = _runsSeenState.Value;
        _runsSeenState.Value = CurrentRunNumber.NextCount();
        CurrRunId = StringUtils.GenGuid();
        TServices.RunAfterPreInitOf<ICrashlyticsService>((crashReports, result) =>
        {
            if (!result.IsFailed) SetUpCrashReports(crashReports);
        }, 20f);
        InstallReferrerUtil.Init();
    }

    /// <summary>Fetches the advertising id once per run and reports it as "advertising_id".</summary>
    [MainThreadOnly]
    protected internal override void Init()
    {
        base.Init();
        try
        {
            // The fetcher may answer on any thread, or at once; the state and the event belong to the main thread,
            // at a frame point after this start-up step.
            Host.Device.RequestAdvertisingId(id => Host.MainContext.Post(static s => ((Action)s!)(), () => OnAdvertisingId(id)));
        }
        catch (Exception e)
        {
            TA.Exception(AdvertisingIdModule, e);
        }
    }

    private void OnAdvertisingId(string? id)
    {
        try
        {
            Log.Info($"RequestAdvertisingId: {Quote.Value(id)}");
            AdvertisingIdState!.Value = id;
            string? lower = id?.ToLowerInvariant();
            bool present = !string.IsNullOrEmpty(lower) && lower != NoAdvertisingId;
            TA.AdvertisingId(new TA.AdvertisingIdData(present, AppInfo.IsProduction ? string.Empty : lower));
        }
        catch (Exception e)
        {
            TA.Exception(AdvertisingIdModule, e);
        }
    }

    /// <summary>The next event number, advancing the stored counter in the same step (so no two callers get one
    /// number); -1 with <paramref name="ignore"/>, leaving the counter. Any thread.</summary>
    [NotMainThreadOnly]
    public int GetRecordNumAndAdvance(bool ignore = false) => ignore ? -1 : TakeAndAdvance(_recordsSentState, recordsGate);

    /// <summary>The next transmit number, advancing the stored counter. Any thread.</summary>
    [NotMainThreadOnly]
    public int GetTransmitNumAndAdvance() => TakeAndAdvance(_transmitsSentState, transmitsGate);

    /// <summary>The install id of the ready service, or null.</summary>
    internal static string? SafeInstallId() => TServices.Get<InfraLogicService>(false).OrNull()?.InstallIdState?.Value;

    private static int TakeAndAdvance(IntStateProperty? counter, object gate)
    {
        if (counter is null) return -1;
        lock (gate)
        {
            int n = counter.Value;
            counter.Value = n.NextCount();
            // Straight into the store from any thread: a store saved now never holds a number below one in use.
            counter.PersistFromMainThread();
            return n;
        }
    }
}
