using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The session service: sessions and focus, the run's screen time and the leaving-app actions.</summary>
public class SessionService : ServiceBase
{
    private GameTimerNonAsset? screenTime;
    private PauseScopeNonAsset? unfocused;

    /// <summary>The persisted dirty-exit flag, made in pre-initialisation.</summary>
    public BoolStateProperty? DirtyState { get; private set; }

    /// <summary>Number of the current focus on this install, counted from 0.</summary>
    public int CurrFocusNum { get; protected set; }

    protected internal override void PreInit()
    {
        base.PreInit();
        DirtyState = new BoolStateProperty("session.dirty", this);
        screenTime = new GameTimerNonAsset(false, startPaused: !Host.HasFocus);
    }

    /// <summary>Seconds with focus in this run (0 before pre-initialisation).</summary>
    public float ScreenTimeInThisRun() => screenTime?.ValueSeconds ?? 0f;

    /// <summary>Clears the dirty-exit flag, flushes the prefs store to disk, flushes the beacons for app exit and
    /// flushes the store again (the beacon flush may write to it).</summary>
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
        if (!hasFocus) unfocused ??= screenTime.Pause();
        else
        {
            unfocused?.Dispose();
            unfocused = null;
        }
    }
}
