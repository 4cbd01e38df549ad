/*
 * Wraps a TaskCompletionSource whose first outcome is final, so later set calls change nothing.
 * Waiters await its task, and the status is read from that same task without waiting.
 */
namespace Tarvox.Tarvlib;

/// <summary>A named one-shot signal: completed once with success or a failure; waiters before and after get the
/// outcome. Completing resumes waiters inside the completing call.</summary>
public sealed class AwaitableEvent : IAwaitable
{
    private readonly string _name;
    private readonly TaskCompletionSource _completionSource = new();

    public AwaitableEvent(string name) => _name = name;

    public void TrySetResult() => _completionSource.TrySetResult();

    public void TrySetException(Exception ex) => _completionSource.TrySetException(ex);

    public AwaitableStatus FirstCompletionStatus => StatusOf(_completionSource.Task);

    public async Task<Exception?> WaitForFirstCompletion(Ctx? ctx, bool throwOnFail = true)
    {
        try
        {
            await _completionSource.Task;
            return null;
        }
        catch (Exception e)
        {
            // Each failed wait builds its own wrapper naming the event, with the stored exception
            // as the inner one. With throwOnFail false the wrapper is returned instead, so a null
            // result means success.
            var failure = new Exception("Waiting for AwaitableEvent '" + _name + "' failed due to the event being set an exception", e);
            if (throwOnFail) throw failure;
            return failure;
        }
    }

    /// <summary>
    /// Tasks that are created, scheduled or running all count as Pending.
    /// </summary>
    internal static AwaitableStatus StatusOf(Task task) => task.Status switch
    {
        TaskStatus.RanToCompletion => AwaitableStatus.Succeeded,
        TaskStatus.Faulted => AwaitableStatus.Faulted,
        TaskStatus.Canceled => AwaitableStatus.Canceled,
        _ => AwaitableStatus.Pending,
    };
}
