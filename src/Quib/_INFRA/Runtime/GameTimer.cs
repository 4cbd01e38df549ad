/*
 * Adds up running time and frames as stored totals plus the span open since the last resume or
 * reset. Pause folds that span into the totals and returns a scope whose disposal calls Resume,
 * which opens a new span.
 */
namespace Tarvox.Tarvlib;

/// <summary>A pausable timer on the framework clock that also counts engine frames (main thread only).</summary>
public sealed class GameTimer
{
    private float _lastUnpausedTime;
    private float _gameTimeUntilLastPause;
    private int _lastUnpausedFrame;
    private int _framesUntilLastPause;
    private bool IsPaused { get; set; }

    public static GameTimer Create(bool isPaused = false)
    {
        var timer = new GameTimer();
        timer.ResetTimer();
        timer.IsPaused = isPaused;
        return timer;
    }

    public void ResetTimer()
    {
        _lastUnpausedTime = TimeUtils.RealtimeSinceStartup;
        _lastUnpausedFrame = TimeUtils.FrameCount;
        _gameTimeUntilLastPause = 0;
        _framesUntilLastPause = 0;
    }

    public float ValueSeconds => _gameTimeUntilLastPause + (IsPaused ? 0 : TimeUtils.RealtimeSinceStartup - _lastUnpausedTime);

    public int Frames => _framesUntilLastPause + (IsPaused ? 0 : TimeUtils.FrameCount - _lastUnpausedFrame);

    public PauseScope Pause()
    {
        // An already paused timer gives an empty scope, so disposing a nested one does not resume
        // the timer early.
        if (IsPaused) return new PauseScope(null);
        IsPaused = true;
        _gameTimeUntilLastPause += TimeUtils.RealtimeSinceStartup - _lastUnpausedTime;
        _framesUntilLastPause += TimeUtils.FrameCount - _lastUnpausedFrame;
        return new PauseScope(this);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // Restarting the span here leaves the paused stretch out: 5 s run, 3 s paused and 2 s run
        // give 7.
        _lastUnpausedTime = TimeUtils.RealtimeSinceStartup;
        _lastUnpausedFrame = TimeUtils.FrameCount;
    }
}
