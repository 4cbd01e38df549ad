namespace Tarvox.Tarvlib;

/// <summary>
/// A named, repeatable asynchronous operation: each run executes a task function in a timed step, and completes a
/// first-run signal and a next-run signal; a failed run is reported under the operation's name and handed to its
/// waiters, never to the caller of <see cref="Execute"/>. Main thread.
/// </summary>
public sealed class AsyncOp : IAwaitable
{
    private int _runsStarted;
    private int _runsCompleted;
    private int runsGoing;
    private readonly TaskCompletionSource _firstRunEndCompletionSource = new();
    private TaskCompletionSource _runEndCompletionSource = new();

    public AsyncOp(string name) => Name = name;

    public string Name { get; }

    /// <summary>True while any run is going (overlapping runs are counted, so the first to end does not clear it).</summary>
    public bool IsRunning => runsGoing > 0;

    public AwaitableStatus FirstCompletionStatus => AwaitableEvent.StatusOf(_firstRunEndCompletionSource.Task);

    /// <summary>Starts a run without awaiting it.</summary>
    public void StartExecution(Ctx? ctx, Func<Task> loadOrCreateUser) => Async.Wrap(Execute(ctx, loadOrCreateUser));

    public async Task Execute(Ctx? ctx, Func<Task> operation)
    {
        AsyncStackItem scope = ctx.ExecutionScope("AsyncOp." + Name);
        runsGoing++;
        _runsStarted++;
        try
        {
            await operation();
            TaskCompletionSource ended = SwapRunEnd();
            if (_runsCompleted == 0) _firstRunEndCompletionSource.TrySetResult();
            ended.TrySetResult();
        }
        catch (Exception e)
        {
            TaskCompletionSource ended = SwapRunEnd();
            var failure = new Exception("Failed to execute Op '" + Name + "'", e);
            if (_runsCompleted == 0) _firstRunEndCompletionSource.TrySetException(failure);
            ended.TrySetException(failure);
            TA.Exception(Name, failure);
        }
        finally
        {
            runsGoing--;
            _runsCompleted++;
            scope.Dispose();
        }
    }

    /// <summary>Waits for the end of the next run to end (also one already going).</summary>
    public Task<Exception?> WaitForNextCompletion(Ctx? ctx, bool throwOnTaskFail) =>
        Wait(ctx, "WaitFor.AsyncOp." + Name, _runEndCompletionSource.Task,
            "Waiting for the completion of AwaitableOp '" + Name + "' failed due to the original execution throwing an exception",
            throwOnTaskFail);

    /// <summary>Null at once when no run is going, else the end of the next run.</summary>
    public Task<Exception?> WaitForCompletionIfRunning(Ctx? ctx, bool throwOnTaskFail) =>
        IsRunning ? WaitForNextCompletion(ctx, throwOnTaskFail) : Task.FromResult<Exception?>(null);

    public Task<Exception?> WaitForFirstCompletion(Ctx? ctx, bool throwOnFail = true) =>
        Wait(ctx, "[WaitFor] AsyncOp." + Name, _firstRunEndCompletionSource.Task,
            "Waiting for the first completion of AwaitableOp '" + Name + "' failed due to the original execution throwing an exception",
            throwOnFail);

    /// <summary>Runs completed so far.</summary>
    public int RunsCompleted => _runsCompleted;

    private TaskCompletionSource SwapRunEnd()
    {
        TaskCompletionSource ended = _runEndCompletionSource;
        _runEndCompletionSource = new TaskCompletionSource();
        return ended;
    }

    private static async Task<Exception?> Wait(Ctx? ctx, string scopeName, Task signal, string message, bool throwOnFail)
    {
        using AsyncStackItem _ = ctx.ExecutionScope(scopeName);
        try
        {
            await signal;
            return null;
        }
        catch (Exception e)
        {
            var failure = new Exception(message, e);
            if (throwOnFail) throw failure;
            return failure;
        }
    }
}
