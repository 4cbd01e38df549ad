namespace Tarvox.Tarvlib;

/// <summary>
/// Counts the seconds during which it was not paused, on the framework clock or on the session's screen time in this
/// run (0 while the session service is not ready). Pausing goes through scopes; only the outermost one resumes.
/// Main thread.
/// </summary>
public sealed class GameTimerNonAsset
{
    private float _lastUnpausedTime;
    private float _gameTimeUntilLastPause;
    private readonly bool _useSessionServiceScreenTime;

    public GameTimerNonAsset(bool useSessionServiceScreenTime, bool startPaused)
    {
        _useSessionServiceScreenTime = useSessionServiceScreenTime;
        _lastUnpausedTime = CurrTime;
        IsPaused = startPaused;
    }

    public bool IsPaused { get; private set; }

    /// <summary>The clock reading when the running span began.</summary>
    public float LastUnpausedTime => _lastUnpausedTime;

    /// <summary>Seconds accumulated before the running span.</summary>
    public float GameTimeUntilLastPause => _gameTimeUntilLastPause;

    /// <summary>The clock this timer reads.</summary>
    public float CurrTime => _useSessionServiceScreenTime
        ? TServices.Get<SessionService>(false)?.ScreenTimeInThisRun() ?? 0f
        : TimeUtils.RealtimeSinceStartup;

    public float ValueSeconds => _gameTimeUntilLastPause + (IsPaused ? 0 : CurrTime - _lastUnpausedTime);

    /// <summary>Clears the value; the paused state stays.</summary>
    public void Reset()
    {
        _lastUnpausedTime = CurrTime;
        _gameTimeUntilLastPause = 0;
    }

    /// <summary>Pauses a running timer and gives the scope that resumes it; an already paused timer gives a scope that
    /// does nothing.</summary>
    public PauseScopeNonAsset Pause()
    {
        if (IsPaused) return new PauseScopeNonAsset(null);
        _gameTimeUntilLastPause += CurrTime - _lastUnpausedTime;
        IsPaused = true;
        return new PauseScopeNonAsset(this);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _lastUnpausedTime = CurrTime;
    }
}
