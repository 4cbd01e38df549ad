using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The log-interception service: stands between the program and the engine log. Keeps each thread's stack of
/// logging tags, which mark the lines that thread writes.
/// </summary>
public class LogInterceptionService : ServiceBase
{
    /// <summary>Local log lines are kept: outside the production namespace, or while the developer mode is forced on.
    /// Read at every use. Any thread.</summary>
    public static bool LocalLoggingEnabled =>
        !AppInfo.IsProduction || TServices.Get<AdminService>(false).OrNull()?.ForceDevState?.Value == true;

    private readonly ThreadLocal<Stack<string[]>> _threadLocalLoggingFlagsStack = new(() => new Stack<string[]>());

    /// <summary>Every record, on the main thread.</summary>
    public event Action<LogRecord>? OnRecordOrExceptionMainThread;

    /// <summary>Warning records, on the main thread.</summary>
    public event Action<LogRecord>? OnWarningRecordMainThread;

    /// <summary>Error and exception records, on the main thread.</summary>
    public event Action<LogRecord>? OnErrorRecordOrExceptionMainThread;

    /// <summary>Hands a record to the main-thread record events (now when called there, else at the next main-thread
    /// point); nothing for a record tagged "dont_fire_log_events". A failing handler stops no other. Any thread.</summary>
    [NotMainThreadOnly]
    public void FireRecordEvents(LogRecord record)
    {
        if (record.HasFlag(DebugLogWrapper.DontFireLogEvents)) return;
        if (ThreadUtils.IsMainThread()) FireMainThreadEvents(record);
        else Async.Wrap(FireOnMainThread(record), nameof(LogInterceptionService), nameof(FireRecordEvents));
    }

    private async Task FireOnMainThread(LogRecord record)
    {
        await ThreadUtils.SwitchToMainThread();
        FireMainThreadEvents(record);
    }

    private void FireMainThreadEvents(LogRecord record)
    {
        Fire(OnRecordOrExceptionMainThread, record, nameof(OnRecordOrExceptionMainThread));
        if (record.Level == LogLevel.Warning) Fire(OnWarningRecordMainThread, record, nameof(OnWarningRecordMainThread));
        if (record.Level is LogLevel.Error or LogLevel.Exception)
            Fire(OnErrorRecordOrExceptionMainThread, record, nameof(OnErrorRecordOrExceptionMainThread));
    }

    private static void Fire(Action<LogRecord>? handlers, LogRecord record, string name)
    {
        if (handlers is null) return;
        EventUtils.FireEventSafe(handlers, record, nameof(LogInterceptionService) + "." + name, true);
    }

    /// <summary>Pushes a tag array as one entry on the calling thread's tag stack. Any thread.</summary>
    public void PushLoggingTags(string[] flags) => _threadLocalLoggingFlagsStack.Value!.Push(flags);

    /// <summary>Removes the top entry of the calling thread's tag stack (nothing when it is empty). Any thread.</summary>
    public void PopLoggingTags() => _threadLocalLoggingFlagsStack.Value!.TryPop(out _);

    /// <summary>The calling thread's tags, newest entry first, each tag once; null when there are none.</summary>
    public List<string>? CurrentLoggingTags()
    {
        Stack<string[]> stack = _threadLocalLoggingFlagsStack.Value!;
        if (stack.Count == 0) return null;
        var tags = new List<string>();
        foreach (string[] entry in stack)
            foreach (string tag in entry)
                if (!tags.Contains(tag)) tags.Add(tag);
        return tags;
    }
}
