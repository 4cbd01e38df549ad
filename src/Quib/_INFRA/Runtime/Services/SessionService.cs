using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>The session service: sessions and focus periods from the engine's focus and pause callbacks, the run's
/// and the install's screen time, dirty exits and the leaving-app actions. The run's first session and focus period
/// begin in pre-initialisation.</summary>
public class SessionService : ServiceBase
{
    /// <summary>Seconds without focus after which a focus gain starts a new session.</summary>
    public const float NewSessionAfterSeconds = 1800f;

    private GameTimerNonAsset? screenTime;
    private IntStateProperty? sessionsSeen;
    private IntStateProperty? focusNumSeen;
    private FloatStateProperty? sessionTimeSinceInstall;
    private FloatStateProperty? screenTimeSinceInstall;
    private float sessionTimeAtStartup = -1f;
    private float screenTimeAtStartup = -1f;
    private float focusStartTime = -1f;
    private float focusEndTime = -1f;
    private int focusFrameCountStart = -1;
    private int sessionInRun = -1;
    private int currFocusNumInRun = -1;
    private float cumulativePastSessionsDurationInThisRun;
    private float? prevSessionDuration;
    private bool? prevSessionStartedWithInternet;
    private bool isPaused;
    private bool isFocused;
    private bool hadGainFocus;
    private bool losingFocusDueToWatchAdActivity;
    private DateTime? lastTouchBeforeRun;

    public event Action? SessionStarted;
    public event Action<bool>? FocusGained;
    public event Action? FocusLost;
    public event Action? AppPause;
    public event Action? AppResume;

    /// <summary>The persisted dirty-exit flag, made in pre-initialisation.</summary>
    public BoolStateProperty? DirtyState { get; private set; }

    /// <summary>Seconds of focus on this install, added at each focus loss.</summary>
    public FloatStateProperty? FocusCumulativeDurationState { get; private set; }

    /// <summary>Whether the internet was reachable at the latest session start.</summary>
    public BoolStateProperty? SessionStartedWithInternetState { get; private set; }

    /// <summary>The last time the screen-time total was taken (at every beacon's preparation).</summary>
    public DateTimeStateProperty? LastTouchState { get; private set; }

    /// <summary>Real time since start when the current session began; -1 before the first.</summary>
    public float SessionStartTime { get; private set; } = -1f;

    public string? CurrSessionID { get; private set; }

    public string? CurrFocusID { get; private set; }

    /// <summary>Unix milliseconds of the current session's start.</summary>
    public long CurrSessionTsMs { get; private set; }

    /// <summary>Unix milliseconds of the current focus period's start.</summary>
    public long CurrFocusTsMs { get; private set; }

    /// <summary>Number of the current session on this install, counted from 0.</summary>
    public int CurrSessionNumber => (sessionsSeen?.Value ?? 0) - 1;

    public bool IsFirstSessionEver => CurrSessionNumber == 0;

    /// <summary>Number of the current focus period on this install, counted from 0.</summary>
    public int CurrFocusNum => (focusNumSeen?.Value ?? 0) - 1;

    /// <summary>Seconds since the current session began. Any thread.</summary>
    public float CurrentSessionDuration => TimeUtils.RealtimeSinceStartup - SessionStartTime;

    /// <summary>Seconds since the current focus period began. Any thread.</summary>
    public float CurrentFocusDuration => TimeUtils.RealtimeSinceStartup - focusStartTime;

    /// <summary>Seconds without focus before the latest focus gain; null on the run's first.</summary>
    public float? LastNoFocusDuration { get; private set; }

    public bool IsFocused => isFocused;

    protected internal override void PreInit()
    {
        base.PreInit();
        sessionsSeen = new IntStateProperty("sessions_seen", this);
        focusNumSeen = new IntStateProperty("FocusService.focus_num_seen", this);
        FocusCumulativeDurationState = new FloatStateProperty("FocusService.focus_cumulative_duration", this);
        DirtyState = new BoolStateProperty("session.dirty", this);
        sessionTimeSinceInstall = new FloatStateProperty("session_time_since_install", this, isMainThreadWriter: false);
        screenTimeSinceInstall = new FloatStateProperty("screen_time_since_install", this, isMainThreadWriter: false);
        SessionStartedWithInternetState = new BoolStateProperty("session_started_without_internet", this);
        LastTouchState = new DateTimeStateProperty("session.last_touch", this, isMainThreadWriter: false);
        // Taken before this run stamps it, so that the run's first session measures the gap since the last run.
        lastTouchBeforeRun = LastTouchState.ValueSet ? LastTouchState.Value : null;
        screenTime = new GameTimerNonAsset(false, startPaused: false);
        GetAndPersistScreenTimeSinceInstall();
        GetAndPersistSessionTimeSinceInstall();
        GainFocus();
    }

    /// <summary>Seconds with focus in this run (0 before pre-initialisation).</summary>
    public float ScreenTimeInThisRun() => screenTime?.ValueSeconds ?? 0f;

    /// <summary>The install's screen time so far, stored as it is returned; stamps "session.last_touch". Any thread
    /// (the stored total of earlier runs is taken in pre-initialisation).</summary>
    [NotMainThreadOnly]
    public float GetAndPersistScreenTimeSinceInstall()
    {
        if (screenTimeSinceInstall is null) return -1f;
        LastTouchState!.Value = TimeUtils.Clock.UtcNow.ToLocalTime();
        if (screenTimeAtStartup < 0) screenTimeAtStartup = screenTimeSinceInstall.Value + TimeUtils.RealtimeSinceStartup;
        float total = screenTimeAtStartup + ScreenTimeInThisRun();
        screenTimeSinceInstall.Value = total;
        return total;
    }

    /// <summary>The install's session time so far, stored as it is returned. Any thread.</summary>
    [NotMainThreadOnly]
    public float GetAndPersistSessionTimeSinceInstall()
    {
        if (sessionTimeSinceInstall is null) return -1f;
        if (sessionTimeAtStartup < 0) sessionTimeAtStartup = sessionTimeSinceInstall.Value;
        float total = sessionTimeAtStartup + cumulativePastSessionsDurationInThisRun + (SessionStartTime < 0 ? 0 : CurrentSessionDuration);
        sessionTimeSinceInstall.Value = total;
        return total;
    }

    /// <summary>Sets the install's session count back to 0.</summary>
    public void ResetSessionNumber()
    {
        if (sessionsSeen is not null) sessionsSeen.Value = 0;
    }

    /// <summary>Clears the dirty-exit flag, flushes the prefs store to disk, flushes the beacons for app exit and
    /// flushes the store again (the beacon flush writes to it).</summary>
    public void RunLeavingAppActions()
    {
        if (DirtyState is not null) DirtyState.Value = false;
        TarvoxPrefs.Save();
        TServices.Get<BeaconService>(false).OrNull()?.FlushAllBeaconsOnAppExit();
        TarvoxPrefs.Save();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (screenTime is null) return;
        Log.Debug($"FocusChanged: {hasFocus}");
        if (!hasFocus)
        {
            if (isFocused) LoseFocus();
        }
        else if (!isFocused) GainFocus();
        else if (currFocusNumInRun > 0) TA.Warn("focus_tracking_error", "FocusChanged with hasFocus=true when _isFocused is already true");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (screenTime is null) return;
        if (paused && !isPaused)
        {
            isPaused = true;
            TA.Action("os-pause");
            Raise(AppPause, "SessionService.OnApplicationPause");
            TA.App_Pause();
            RunLeavingAppActions();
        }
        else if (!paused && isPaused)
        {
            isPaused = false;
            TA.App_Resume();
            if (currFocusNumInRun > 0) TA.Action("os-resume");
            Raise(AppResume, "SessionService.OnApplicationPause");
        }
    }

    private void GainFocus()
    {
        isFocused = true;
        float now = TimeUtils.RealtimeSinceStartup;
        screenTime!.Resume();
        bool first = !hadGainFocus;
        hadGainFocus = true;
        float? noFocus = null;
        bool newSession;
        if (first)
        {
            bool dirty = DirtyInit();
            StartNewSession(true);
            ReportNewSession(null, dirty);
            newSession = true;
        }
        else
        {
            noFocus = now - focusEndTime;
            bool dirty = DirtyInit();
            newSession = noFocus > NewSessionAfterSeconds;
            if (newSession)
            {
                StartNewSession(false);
                ReportNewSession(noFocus, dirty);
            }
        }
        StartNewFocus(first);
        TA.App_GainFocus(noFocus);
        LastNoFocusDuration = noFocus;
        if (!first && !losingFocusDueToWatchAdActivity)
        {
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            if (analytics?.LastAction is not ("os-resume" or "text-exit")) TA.Action("os-gain_focus");
            analytics?.PopActivity(fromFocus: true, newSession, startPopedActivity: true);
        }
        losingFocusDueToWatchAdActivity = false;
        try
        {
            FocusGained?.Invoke(newSession);
        }
        catch (Exception e)
        {
            TA.Exception("SessionService.GainFocus.FocusGained", e);
        }
    }

    // A flag left set by the run before means that run ended without its leaving-app actions; only a phone ends
    // that way unnoticed, a desktop run always closes its window or is killed on purpose.
    private bool DirtyInit()
    {
        bool wasDirty = DirtyState!.Value && KernelUtils.RuntimePlatform == RuntimePlatform.Phone;
        DirtyState.Value = true;
        TarvoxPrefs.Save();
        return wasDirty;
    }

    private void StartNewSession(bool firstOfRun)
    {
        if (focusEndTime > 0)
        {
            prevSessionDuration = focusEndTime - SessionStartTime;
            cumulativePastSessionsDurationInThisRun += prevSessionDuration.Value;
        }
        SessionStartTime = firstOfRun ? 0f : TimeUtils.RealtimeSinceStartup;
        sessionsSeen!.Value = sessionsSeen.Value.NextCount();
        CurrSessionID = StringUtils.GenGuid();
        CurrSessionTsMs = TimeUtils.UnixTimeMs;
        sessionInRun++;
        prevSessionStartedWithInternet = SessionStartedWithInternetState!.ValueSet ? SessionStartedWithInternetState.Value : null;
        bool reachable = Host.Device.InternetReachability != NetworkReachability.NotReachable;
        SessionStartedWithInternetState.Value = reachable;
        if (!reachable) TA.App_ConnectivityMissing("session_start");
        try
        {
            SessionStarted?.Invoke();
        }
        catch (Exception e)
        {
            TA.Exception("SessionService.GainFocus.SessionStarted", e);
        }
    }

    private void ReportNewSession(float? noFocus, bool dirty)
    {
        DateTime now = TimeUtils.Clock.UtcNow.ToLocalTime();
        DateTime? lastTouch = sessionInRun == 0 ? lastTouchBeforeRun : LastTouchState!.Value;
        var data = new Dictionary<string, object?>
        {
            ["is_dirty"] = dirty,
            ["no_session_duration"] = noFocus,
            ["prev_session_duration"] = prevSessionDuration,
            ["session_in_run"] = sessionInRun,
            ["started_with_internet"] = SessionStartedWithInternetState!.Value,
            ["prev_session_started_with_internet"] = prevSessionStartedWithInternet,
            ["time_from_last_session_sec"] = lastTouch is { } touched ? (now - touched).TotalSeconds : null,
        };
        TA.App_Session_Start(data, dirty);
    }

    private void StartNewFocus(bool firstOfRun)
    {
        focusStartTime = firstOfRun ? 0f : TimeUtils.RealtimeSinceStartup;
        currFocusNumInRun++;
        focusNumSeen!.Value = focusNumSeen.Value.NextCount();
        CurrFocusID = StringUtils.GenGuid();
        CurrFocusTsMs = TimeUtils.UnixTimeMs;
        focusFrameCountStart = Host.Time.FrameCount;
    }

    private void LoseFocus()
    {
        try
        {
            isFocused = false;
            float now = TimeUtils.RealtimeSinceStartup;
            screenTime!.Pause();
            focusEndTime = now;
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            losingFocusDueToWatchAdActivity = analytics?.CurrActivityType?.StartsWith("WatchAd", StringComparison.Ordinal) == true;
            if (!losingFocusDueToWatchAdActivity)
            {
                try
                {
                    if (analytics?.LastAction != "os-pause") TA.Action("os-lose_focus");
                    // Named after the oldest open busy operation, so a focus lost while waiting shows what kept the player waiting.
                    analytics?.PushActivity(Activity.NoFocus, TServices.Get<WindowService>(false).OrNull()?.BusyName);
                }
                catch (Exception e)
                {
                    TA.Exception("SessionService.LoseFocus.PushActivity", e);
                }
            }
            float focusDuration = now - focusStartTime;
            FocusCumulativeDurationState!.Value += focusDuration;
            float? busyStart = analytics?.BusyStart;
            var data = new Dictionary<string, object?>
            {
                ["focus_duration"] = focusDuration,
                ["cumulative_focus_duration"] = FocusCumulativeDurationState.Value,
                ["frames"] = Host.Time.FrameCount - focusFrameCountStart,
                ["busy_type"] = analytics?.BusyType,
                ["busy_name"] = analytics?.BusyName,
                ["busy_activity"] = analytics?.BusyActivity,
                ["busy_duration"] = busyStart is { } start ? now - start : null,
            };
            TA.App_LoseFocus(data);
            RunLeavingAppActions();
            FocusLost?.Invoke();
        }
        catch (Exception e)
        {
            TA.Exception("SessionService.LoseFocus", e);
        }
    }

    private static void Raise(Action? listeners, string label)
    {
        try
        {
            listeners?.Invoke();
        }
        catch (Exception e)
        {
            TA.Exception(label, e);
        }
    }
}
