namespace Tarvox.Tarvlib;

/// <summary>Resumes the <see cref="GameTimer"/> it paused when disposed.</summary>
public sealed class PauseScope : IDisposable
{
    private readonly GameTimer? _timer;

    internal PauseScope(GameTimer? timer) => _timer = timer;

    public void Dispose() => _timer?.Resume();
}
