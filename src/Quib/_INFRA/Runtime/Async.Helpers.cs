using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

public static partial class Async
{
    /// <summary>After an optional delay in milliseconds of game time (none for 0 or less, so the function runs before
    /// this returns), calls the function and awaits its task in the background like <see cref="Wrap(Task?, string?, string?)"/>.</summary>
    public static void SpawnLambda(Func<Task> action, int delayExecutionMs = 0, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null) =>
        Wrap(Run(action, delayExecutionMs), callerFilePath, callerMemberName);

    private static async Task Run(Func<Task> action, int delayMs)
    {
        if (delayMs >= 1) await CurrentHost().Tasks.Delay(delayMs / 1000f);
        await action();
    }

    /// <summary>Calls the function and awaits its task; a cancellation is logged, other failures reported. The returned
    /// task never fails.</summary>
    public static async Task GenTask(Func<Task> action, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null)
    {
        try
        {
            await action();
        }
        catch (Exception e)
        {
            HandleFailure(e, callerFilePath, callerMemberName, cancellationIsFailure: false);
        }
    }

    /// <summary>A callback (for UI events) that on each invocation starts an independent run of the function, every
    /// failure (cancellation included) reported.</summary>
    public static Action Gen(Func<Task> action, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null) =>
        () => Observe(Call(action), callerFilePath, callerMemberName, cancellationIsFailure: true);

    /// <summary>Completes after <paramref name="seconds"/> of game time (the time scale applies), at the per-frame point.</summary>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    public static Task DelaySeconds(float seconds, CancellationToken cancellationToken = default) =>
        CurrentHost().Tasks.Delay(seconds, DelayKind.Scaled, FramePoint.Update, cancellationToken);

    /// <summary>Completes at once when the predicate already holds, else at the first frame point where it does.</summary>
    public static Task WaitUntilImmediate(Func<bool> predicate, FramePoint timing = FramePoint.Update,
        CancellationToken cancellationToken = default)
    {
        try
        {
            if (predicate()) return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return CurrentHost().Tasks.WaitUntil(predicate, timing, cancellationToken);
    }

    /// <summary>When <paramref name="condition"/> holds, awaits the task and passes its failure on; otherwise hands it
    /// to <see cref="Wrap(Task?, string?, string?)"/> and completes at once.</summary>
    public static Task AwaitIf(bool condition, Task task, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null)
    {
        if (condition) return task;
        Wrap(task, callerFilePath, callerMemberName);
        return Task.CompletedTask;
    }

    /// <summary>Calls the function and awaits its task either way; when <paramref name="condition"/> does not hold,
    /// failures are logged or reported instead of passed on.</summary>
    public static Task AwaitIf(bool condition, Func<Task> action, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null) =>
        condition ? Call(action) : GenTask(action, callerFilePath, callerMemberName);

    /// <summary>The function's task; a failure thrown before it returns one becomes a failed task.</summary>
    private static Task Call(Func<Task> action)
    {
        try
        {
            return action();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private static Host CurrentHost() => AmbientHost.Require("No running host");
}
