using System.Runtime.CompilerServices;

namespace Tarvox.Tarvlib;

/// <summary>
/// Awaits a task so that the code after the await runs at once inside the call that ends the task, on that
/// thread, whatever synchronization context the thread has (a plain await would post it to the context or to the
/// thread pool instead).
/// </summary>
internal readonly struct InlineAwaitable(Task task) : ICriticalNotifyCompletion
{
    public InlineAwaitable GetAwaiter() => this;

    public bool IsCompleted => task.IsCompleted;

    public void GetResult() => task.GetAwaiter().GetResult();

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) =>
        task.ContinueWith(static (_, c) => ((Action)c!)(), continuation, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

internal static class InlineAwaitableExtensions
{
    public static InlineAwaitable Inline(this Task task) => new(task);
}
