using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Starts awaitable work that nobody awaits without losing its failures: a cancellation writes the info line
/// "operation was cancelled", any other failure is reported through <see cref="TA.Exception(Exception, string, string)"/>
/// under the caller label. Never fails toward its caller; any thread.
/// </summary>
public static partial class Async
{
    private const string CancelledLine = "operation was cancelled";

    /// <summary>Awaits the task in the background. When it has already ended its outcome is handled before this
    /// returns; otherwise on the thread that ends it.</summary>
    public static void Wrap(Task? task, [CallerFilePath] string? callerFilePath = null, [CallerMemberName] string? callerMemberName = null)
    {
        if (task is null) return;
        Observe(task, callerFilePath, callerMemberName, cancellationIsFailure: false);
    }

    /// <summary>As <see cref="Wrap(Task?, string?, string?)"/> with the result dropped; a cancellation is reported like
    /// any other failure.</summary>
    public static void Wrap<T>(Task<T>? task, [CallerFilePath] string? callerFilePath = null, [CallerMemberName] string? callerMemberName = null)
    {
        if (task is null) return;
        Observe(task, callerFilePath, callerMemberName, cancellationIsFailure: true);
    }

    private static void Observe(Task task, string? file, string? member, bool cancellationIsFailure)
    {
        if (task.IsCompleted)
        {
            HandleOutcome(task, file, member, cancellationIsFailure);
            return;
        }
        task.ContinueWith(t => HandleOutcome(t, file, member, cancellationIsFailure), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Logs or reports a task that ended; nothing for a success.</summary>
    internal static void HandleOutcome(Task task, string? file, string? member, bool cancellationIsFailure)
    {
        if (task.IsCompletedSuccessfully) return;
        Exception failure = FailureOf(task);
        HandleFailure(failure, file, member, cancellationIsFailure);
    }

    internal static void HandleFailure(Exception failure, string? file, string? member, bool cancellationIsFailure)
    {
        try
        {
            if (!cancellationIsFailure && failure is OperationCanceledException)
            {
                failure.LogTrace(CancelledLine);
                return;
            }
            TA.Exception(failure, file, member);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The failure a faulted or cancelled task rethrows when awaited.</summary>
    internal static Exception FailureOf(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
            return new InvalidOperationException("Task did not fail");
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
