using Engine;
using System.Globalization;

namespace Tarvox.Tarvlib;

public partial class AnalyticsService
{
    /// <summary>The install's first version ("earliest_version"); null without install identity. Any thread.</summary>
    public string? install_ver => TServices.Get<InfraLogicService>(false).OrNull()?.EarliestVersionState?.Value;

    /// <summary>Whole days from the install's local date to today's; -1 without install identity. Any thread.</summary>
    public int install_age_local_days => TServices.Get<InfraLogicService>(false).OrNull() is { } identity
        ? (TimeUtils.Clock.UtcNow.ToLocalTime().Date - identity.InstallLocalDateOnly).Days
        : -1;

    /// <summary>
    /// Builds the wire record of a raw event with every common field. No field fails for a missing service: without
    /// install identity or sessions their fields hold "", null or -1. The order of filling matters for its side
    /// effects: the event counter advances, and the session totals are stored, in the order of preparation. A
    /// remote-configuration record (<paramref name="isTrc"/>) takes no event number and touches no totals. Any thread.
    /// </summary>
    [NotMainThreadOnly]
    public BeaconIndividuals PopulateBeaconFromAnyThread(BeaconToPrep beacon, bool isTrc)
    {
        InfraLogicService? identity = TServices.Get<InfraLogicService>(false).OrNull();
        SessionService? session = TServices.Get<SessionService>(false).OrNull();
        GeoLocationService? geo = TServices.Get<GeoLocationService>(false).OrNull();

        var b = new BeaconIndividuals
        {
            app_id = AppInfo.app_id,
            app_ver = AppInfo.app_ver,
            infra_ver = AppInfo.infra_ver,
            event_source = AppInfo.event_source,
            env = AppInfo.beacon_env,
            event_name = beacon.Name,
            event_level = LevelName(beacon.Level),
            event_type = TypeName(beacon.Type),
        };
        b.experiments = BeaconIndividualsExperiments;
        b.client_ms = beacon.ClientMs;
        // The invariant culture: in others the time separator and the calendar (and so the year) differ.
        b.local_time = beacon.ClientNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        b.local_date = beacon.ClientNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        b.timezone_offset_min = timezone_offset_min;
        b.install_ts_ms = identity?.FirstRunUnixTimeMsState?.Value ?? -1;
        b.run_ts_ms = TimeUtils.StartUnixTimeMs;
        b.session_ts_ms = session?.CurrSessionTsMs ?? -1;
        b.focus_ts_ms = session?.CurrFocusTsMs ?? -1;
        b.activity_ts_ms = CurrActivityTsMs;
        b.install_ver = identity?.EarliestVersionState?.Value;
        b.user_id = GetUserIdSafe();
        b.install_id = identity?.InstallIdState?.Value;
        b.run_id = identity?.CurrRunId ?? "";
        b.session_id = session?.CurrSessionID ?? "";
        b.focus_id = session?.CurrFocusID ?? "";
        b.event_id = StringUtils.GenGuid();
        b.activity_id = CurrActivityId;
        b.context_id = CurrContextId;
        b.event_num = identity?.GetRecordNumAndAdvance(isTrc) ?? -1;
        b.run_num = identity?.CurrentRunNumber ?? -1;
        b.activity_num = CurrActivityNum;
        b.session_num = session?.CurrSessionNumber ?? -1;
        b.focus_num = session?.CurrFocusNum ?? -1;
        b.install_age = GetInstallAge(identity, beacon.ClientMs);
        b.run_age = TimeUtils.RealtimeSinceStartup;
        b.session_age = session?.CurrentSessionDuration ?? -1f;
        b.focus_age = session?.CurrentFocusDuration ?? -1f;
        b.activity_age = session is null ? -1f : CurrentActivityAgeScreenTime;
        b.context_age = session is null ? -1f : CurrContextAgeScreenTime;
        b.install_age_local_days = identity is null ? -1 : (TimeUtils.Clock.UtcNow.ToLocalTime().Date - identity.InstallLocalDateOnly).Days;
        b.total_session_time = isTrc || session is null ? -1f : session.GetAndPersistSessionTimeSinceInstall();
        b.total_screen_time = isTrc || session is null ? -1f : session.GetAndPersistScreenTimeSinceInstall();
        b.activity_type = GetActivityFullName(CurrActivityType, CurrActivityName);
        b.context_type = CurrContextType;
        b.country = geo?.CountryCodeState.Value;
        b.platform = OSUtils.GetPlatform();
        b.device_type = DeviceTypeName(OSUtils.GetDeviceType());
        b.os_name = os_name;
        b.main_thread = beacon.FromMainThread;
        b.meta = GetMeta(beacon);
        b.data = beacon.Data;
        b.Priority = beacon.Priority;
        return b;
    }

    /// <summary>The record's meta: the busy mark, off-main-thread origin, failed sends, a new beacon-queue maximum,
    /// a missing connection and the frame. Any thread.</summary>
    [NotMainThreadOnly]
    public Dictionary<string, object?> GetMeta(BeaconToPrep beacon)
    {
        var meta = new Dictionary<string, object?>();
        // One read of each: the main thread replaces the busy mark as whole values meanwhile.
        string? busyName = BusyName;
        if (!string.IsNullOrEmpty(busyName))
        {
            meta["busy_type"] = BusyType;
            meta["busy_name"] = busyName;
            meta["busy_start"] = BusyStart;
            meta["busy_activity"] = BusyActivity;
        }
        if (!beacon.FromMainThread) meta["main_thread"] = false;
        BeaconService? beacons = TServices.Get<BeaconService>(false).OrNull();
        if (beacons?.GetFailedResCodes() is { } failed) meta["failed_res_codes"] = failed;
        if (beacons is not null && RaiseReportedQueueUse(beacons.MaxBeaconQueueUsed)) meta["queue_used"] = beacons.MaxBeaconQueueUsed;
        if (TServices.Get<ITutorialsService>(false) is { } tutorials && tutorials.GetOngoingFtue() is not null)
            meta["tutorial"] = string.Join("|", tutorials.GetAllOngoingFtues() ?? []);
        if (beacon.Connected == false) meta["connected"] = false;
        meta["frame"] = beacon.FrameCount;
        return meta;
    }

    /// <summary>Seconds since the install's first run at <paramref name="nowUnixTimeMs"/> (now when null); -1 without
    /// install identity. Any thread.</summary>
    [NotMainThreadOnly]
    public float GetInstallAge(long? nowUnixTimeMs) =>
        GetInstallAge(TServices.Get<InfraLogicService>(false).OrNull(), nowUnixTimeMs ?? TimeUtils.UnixTimeMs);

    /// <summary>The install's session time (stored as it is taken); -1 when ignored or without sessions.</summary>
    [NotMainThreadOnly]
    public float GetSessionTime(bool ignore) =>
        ignore ? -1f : TServices.Get<SessionService>(false).OrNull()?.GetAndPersistSessionTimeSinceInstall() ?? -1f;

    /// <summary>The install's screen time (stored as it is taken); -1 when ignored or without sessions.</summary>
    [NotMainThreadOnly]
    public float GetScreenTime(bool ignore) =>
        ignore ? -1f : TServices.Get<SessionService>(false).OrNull()?.GetAndPersistScreenTimeSinceInstall() ?? -1f;

    /// <summary>The authentication service's active user id; null without one.</summary>
    [NotMainThreadOnly]
    public string? GetUserIdSafe() => TServices.Get<IAuthService>(false)?.GetActiveUserId();

    private static float GetInstallAge(InfraLogicService? identity, long nowUnixTimeMs) =>
        identity?.FirstRunUnixTimeMsState is { } first ? (nowUnixTimeMs - first.Value) / 1000f : -1f;

    // Reports each new maximum once, also when two threads see it at the same moment.
    private bool RaiseReportedQueueUse(int used)
    {
        while (true)
        {
            int reported = Volatile.Read(ref maxBeaconQueueReported);
            if (used <= reported) return false;
            if (Interlocked.CompareExchange(ref maxBeaconQueueReported, used, reported) == reported) return true;
        }
    }

    // Fixed texts, so that no record builds one from the enumeration.
    private static string LevelName(EventLevel level) => level switch
    {
        EventLevel.Info => "info",
        EventLevel.Warn => "warn",
        EventLevel.Error => "error",
        _ => level.ToString().ToLowerInvariant(),
    };

    private static string TypeName(EventType type) => type switch
    {
        EventType.UserAction => nameof(EventType.UserAction),
        EventType.GameEvent => nameof(EventType.GameEvent),
        EventType.SystemEvent => nameof(EventType.SystemEvent),
        _ => type.ToString(),
    };

    private static string DeviceTypeName(OSUtils.DeviceType type) => type switch
    {
        OSUtils.DeviceType.Phone => nameof(OSUtils.DeviceType.Phone),
        OSUtils.DeviceType.Tablet => nameof(OSUtils.DeviceType.Tablet),
        OSUtils.DeviceType.Desktop => nameof(OSUtils.DeviceType.Desktop),
        _ => nameof(OSUtils.DeviceType.Unknown),
    };
}
