using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Time-outs and when-all forms over tasks. Timers run on the current host's frame loop.</summary>
public static class AsyncTaskExtensions
{
    /// <summary>
    /// Awaits <paramref name="task"/> for at most <paramref name="timeoutSec"/> (0 means no limit). On a time-out
    /// the caller's source, when given, is cancelled and disposed, and a <see cref="TimeoutException"/>
    /// "Operation '{name}' exceeded timeout: {hh:mm:ss[.fffffff]}" is thrown unless <paramref name="noException"/>.
    /// A cancelled task ends this form normally; other failures of the task pass on. The task keeps running after
    /// a time-out unless its source was given.
    /// </summary>
    public static async Task WithTimeout(this Task task, float timeoutSec, string operationName,
        DelayKind delayType = DelayKind.Scaled, FramePoint timeoutCheckTiming = FramePoint.Update,
        CancellationTokenSource? taskCancellationTokenSource = null, bool noException = false)
    {
        if (MathX.Approximately(timeoutSec, 0f))
        {
            await task;
            return;
        }
        TimeSpan timeout = ToTimeout(timeoutSec);
        if (await Race(task, timeout, delayType, timeoutCheckTiming)) return;
        CancelAndDispose(taskCancellationTokenSource);
        if (!noException) throw TimeoutFailure(operationName, timeout);
    }

    /// <summary>
    /// The typed form of <see cref="WithTimeout(Task, float, string, DelayKind, FramePoint, CancellationTokenSource?, bool)"/>:
    /// on a time-out the getter's value is returned when a getter is given; a cancelled task throws a new
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public static async Task<T> WithTimeout<T>(this Task<T> task, float timeoutSec, string operationName,
        DelayKind delayType = DelayKind.Scaled, FramePoint timeoutCheckTiming = FramePoint.Update,
        CancellationTokenSource? taskCancellationTokenSource = null, Func<Exception, T>? noExceptionReturnValueGetter = null)
    {
        if (MathX.Approximately(timeoutSec, 0f)) return await task;
        TimeSpan timeout = ToTimeout(timeoutSec);
        if (await Race(task, timeout, delayType, timeoutCheckTiming))
        {
            if (task.IsCanceled) throw new OperationCanceledException();
            return await task;
        }
        CancelAndDispose(taskCancellationTokenSource);
        TimeoutException failure = TimeoutFailure(operationName, timeout);
        if (noExceptionReturnValueGetter is null) throw failure;
        return noExceptionReturnValueGetter(failure);
    }

    /// <summary>True when the task ended first (successfully or cancelled); throws the task's own failure.</summary>
    private static async Task<bool> Race(Task task, TimeSpan timeout, DelayKind delayType, FramePoint point)
    {
        Host host = AmbientHost.Require();
        using var timerSource = new CancellationTokenSource();
        Task timer = host.Tasks.Delay((float)timeout.TotalSeconds, delayType, point, timerSource.Token);
        // The task is the first entrant: when both have ended, the task wins.
        Task winner = await Task.WhenAny(task, timer);
        timerSource.Cancel();
        if (winner != task) return false;
        if (task.IsFaulted) await task;
        return true;
    }

    // Whole milliseconds, half away from zero; TimeSpan.FromSeconds would keep sub-millisecond fractions.
    private static TimeSpan ToTimeout(float seconds) =>
        TimeSpan.FromTicks((long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond);

    private static TimeoutException TimeoutFailure(string operationName, TimeSpan timeout) =>
        new($"Operation {Quote.Value(operationName)} exceeded timeout: {timeout:c}");

    private static void CancelAndDispose(CancellationTokenSource? source)
    {
        if (source is null) return;
        source.Cancel();
        source.Dispose();
    }

    /// <summary>Completes when every task has; fails when any fails.</summary>
    public static Task WhenAll(this IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    /// <summary>The results in sequence order; fails when any task fails.</summary>
    public static Task<T[]> WhenAll<T>(this IEnumerable<Task<T>> tasks) => Task.WhenAll(tasks);

    /// <summary>Starts the work of every item (in order, all at once), then waits for all.</summary>
    public static Task WhenAll<T>(this IEnumerable<T> items, Func<T, Task> taskSelector) => Task.WhenAll(items.Select(taskSelector).ToList());

    /// <inheritdoc cref="WhenAll{T}(IEnumerable{T}, Func{T, Task})"/>
    public static Task<TResult[]> WhenAll<T, TResult>(this IEnumerable<T> items, Func<T, Task<TResult>> taskSelector) =>
        Task.WhenAll(items.Select(taskSelector).ToList());

    public static List<Task> ToTaskList(this Task task) => [task];
}
