namespace Tarvox.Tarvlib;

/// <summary>Wraps a caught failure with a message of the caller's own, and runs work with every failure silenced
/// (nothing is logged or reported). Stateless; any thread.</summary>
[Stateless]
public static class ExceptionUtils
{
    /// <summary>A new aggregate failure with exactly <paramref name="message"/> and <paramref name="ex"/> inside;
    /// returned, not thrown.</summary>
    public static AggregateFailure Aggregate(Exception ex, string message) => new(message, ex);

    public static void SafeExecute(Action action)
    {
        try { action(); }
        catch { /* silenced by design */ }
    }

    /// <summary>Awaits the function's task; the returned task always completes normally.</summary>
    public static async Task SafeExecute(Func<Task> action)
    {
        try { await action(); }
        catch { /* silenced by design, cancellation included */ }
    }

    public static T SafeExecute<T>(Func<T> func, T errorReturnValue = default!)
    {
        try { return func(); }
        catch { return errorReturnValue; }
    }

    /// <summary>The task's result, or <paramref name="errorReturnValue"/> when the function or its task fails in any way.</summary>
    public static async Task<T> SafeExecute<T>(Func<Task<T>> func, T errorReturnValue = default!)
    {
        try { return await func(); }
        catch { return errorReturnValue; }
    }
}
