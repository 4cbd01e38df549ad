using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>The session service: sessions and focus, the run's and the install's screen time and the leaving-app
/// actions. The run's first session and focus period begin in pre-initialisation.</summary>
public class SessionService : ServiceBase
{
    private GameTimerNonAsset? screenTime;
    private PauseScopeNonAsset? unfocused;
    private IntStateProperty? sessionsSeen;
    private IntStateProperty? focusNumSeen;
    private FloatStateProperty? sessionTimeSinceInstall;
    private FloatStateProperty? screenTimeSinceInstall;
    private float sessionTimeAtStartup = -1f;
    private float screenTimeAtStartup = -1f;
    private float focusStartTime = -1f;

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

    /// <summary>Id of the current session; null before the first.</summary>
    public string? CurrSessionID { get; private set; }

    /// <summary>Id of the current focus period; null before the first.</summary>
    public string? CurrFocusID { get; private set; }

    /// <summary>Unix milliseconds of the current session's start.</summary>
    public long CurrSessionTsMs { get; private set; }

    /// <summary>Unix milliseconds of the current focus period's start.</summary>
    public long CurrFocusTsMs { get; private set; }

    /// <summary>Number of the current session on this install, counted from 0.</summary>
    public int CurrSessionNumber => (sessionsSeen?.Value ?? 0) - 1;

    /// <summary>Number of the current focus period on this install, counted from 0.</summary>
    public int CurrFocusNum => (focusNumSeen?.Value ?? 0) - 1;

    /// <summary>Seconds since the current session began. Any thread.</summary>
    public float CurrentSessionDuration => TimeUtils.RealtimeSinceStartup - SessionStartTime;

    /// <summary>Seconds since the current focus period began. Any thread.</summary>
    public float CurrentFocusDuration => TimeUtils.RealtimeSinceStartup - focusStartTime;

    /// <summary>Seconds without focus before the latest focus gain; null on the run's first.</summary>
    public float? LastNoFocusDuration { get; private set; }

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
        screenTime = new GameTimerNonAsset(false, startPaused: !Host.HasFocus);
        GetAndPersistScreenTimeSinceInstall();
        GetAndPersistSessionTimeSinceInstall();
        StartNewSession();
        StartNewFocus();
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
        float total = sessionTimeAtStartup + (SessionStartTime < 0 ? 0 : CurrentSessionDuration);
        sessionTimeSinceInstall.Value = total;
        return total;
    }

    /// <summary>Clears the dirty-exit flag, flushes the prefs store to disk, flushes the beacons for app exit and
    /// flushes the store again (the beacon flush may write to it).</summary>
    public void RunLeavingAppActions()
    {
        if (DirtyState is not null) DirtyState.Value = false;
        TarvoxPrefs.Save();
        TServices.Get<BeaconService>(false).OrNull()?.FlushAllBeaconsOnAppExit();
        TarvoxPrefs.Save();
    }

    /// <summary>Raised at every focus gain, with whether it started a new session.</summary>
    public event Action<bool>? FocusGained;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (screenTime is null) return;
        if (!hasFocus) unfocused ??= screenTime.Pause();
        else
        {
            unfocused?.Dispose();
            unfocused = null;
            try
            {
                FocusGained?.Invoke(false);
            }
            catch (Exception e)
            {
                TA.Exception("SessionService.GainFocus.FocusGained", e);
            }
        }
    }

    private void StartNewSession()
    {
        SessionStartTime = 0f;
        sessionsSeen!.Value += 1;
        CurrSessionID = StringUtils.GenGuid();
        CurrSessionTsMs = TimeUtils.UnixTimeMs;
        SessionStartedWithInternetState!.Value = Host.Device.InternetReachability != NetworkReachability.NotReachable;
    }

    private void StartNewFocus()
    {
        focusStartTime = 0f;
        focusNumSeen!.Value += 1;
        CurrFocusID = StringUtils.GenGuid();
        CurrFocusTsMs = TimeUtils.UnixTimeMs;
    }
}
