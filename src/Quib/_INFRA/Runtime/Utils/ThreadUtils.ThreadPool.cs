using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Engine;

namespace Tarvox.Tarvlib;

public static partial class ThreadUtils
{
    /// <summary>
    /// Runs <paramref name="func"/> on a thread-pool thread (or, with <paramref name="runOnWorkerThread"/> cleared, on
    /// the calling thread, already ended on return) and completes on the main thread with its result, or fails with
    /// its very failure and the stack trace it had where it was raised. The function must not touch main-thread-only
    /// state.
    /// </summary>
    public static async Task<T> RunOnThreadPool<T>(Func<T> func, bool runOnWorkerThread = true, string? name = null)
    {
        // Sections open only on the main thread; the one around the whole run covers the switches too.
        using SectionWrapper? section = ProfilingUtils.ProfileSection(name ?? string.Empty, name is not null);
        if (runOnWorkerThread) await default(ThreadPoolAwaitable);
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        try
        {
            result = func();
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        if (runOnWorkerThread) await SwitchToMainThread();
        failure?.Throw();
        return result;
    }

    /// <inheritdoc cref="RunOnThreadPool{T}(Func{T}, bool, string?)"/>
    public static Task RunOnThreadPool(Action action, bool runOnWorkerThread = true, string? name = null) =>
        RunOnThreadPool(() =>
        {
            action();
            return true;
        }, runOnWorkerThread, name);

    /// <summary>
    /// Starts the action on the main thread without waiting: inside this call on the main thread, else at the next
    /// frame point. Failures are reported under the caller label and never reach the caller. Any thread.
    /// </summary>
    public static void RunOnMainThread(Action action, [CallerFilePath] string? callerFilePath = null, [CallerMemberName] string? callerMemberName = null) =>
        _ = RunOnMainThreadCore(action, callerFilePath, callerMemberName);

    private static async Task RunOnMainThreadCore(Action action, string? callerFilePath, string? callerMemberName)
    {
        try
        {
            await SwitchToMainThread();
            action();
        }
        catch (Exception e)
        {
            TA.Exception(e, callerFilePath, callerMemberName);
        }
    }
}
