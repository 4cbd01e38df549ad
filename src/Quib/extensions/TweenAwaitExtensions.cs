using Engine.Tweening;

namespace Tarvox.Tarvlib;

public static class TweenAwaitExtensions
{
    /// <summary>
    /// Awaits the tween; cancelling <paramref name="token"/> kills it where it stands (on the registering thread's
    /// context) and the wait then ends normally. Main thread.
    /// </summary>
    public static async Task GetAwaiterWithCancellationToken(this Tween tween, CancellationToken token)
    {
        await using (token.Register(static t =>
        {
            var tw = (Tween)t!;
            if (tw.IsActive) tw.Kill();
        }, tween, useSynchronizationContext: true))
        {
            await tween;
        }
    }
}
