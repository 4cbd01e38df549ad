namespace Tarvox.Tarvlib;

/// <summary>Resumes the timer it paused when disposed (nothing when it paused none).</summary>
public sealed class PauseScopeNonAsset : IDisposable
{
    private readonly GameTimerNonAsset? _timer;

    internal PauseScopeNonAsset(GameTimerNonAsset? timer) => _timer = timer;

    public void Dispose()
    {
        if (_timer is { IsPaused: true }) _timer.Resume();
    }
}
