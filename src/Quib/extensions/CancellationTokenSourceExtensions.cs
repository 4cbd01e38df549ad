namespace Tarvox.Tarvlib;

public static class CancellationTokenSourceExtensions
{
    /// <summary>Cancels the source unless it is null or already cancelled; never disposes it.</summary>
    public static void CancelIfNotYet(this CancellationTokenSource? source)
    {
        if (source is not null && !source.IsCancellationRequested) source.Cancel();
    }
}
