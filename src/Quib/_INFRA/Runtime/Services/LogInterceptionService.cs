using System.Diagnostics;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The log-interception service: stands between the program and the engine log. Every line becomes a
/// <see cref="LogRecord"/> with the logging thread's tags; while local logging is on it is numbered, cached and
/// written on with a short prefix; then the record events fire on the logging thread and on the main thread.
/// </summary>
public partial class LogInterceptionService : ServiceBase
{
    /// <summary>Records kept for the log viewer, and records waiting for the main thread.</summary>
    public const int MaxRecords = 1000;

    private static volatile ILogHandler? _lastInterceptedLogHandler;

    /// <summary>Local log lines are kept: in the editor, outside the production namespace, or while the developer mode
    /// is forced on. Read at every use. Any thread.</summary>
    public static bool LocalLoggingEnabled => KernelUtils.RuntimePlatform == Engine.Platform.RuntimePlatform.Editor
        || !AppInfo.IsProduction || TServices.Get<AdminService>(false).OrNull()?.ForceDevState?.Value == true;

    private readonly object _lock = new();
    private readonly ThreadLocal<Stack<string[]>> _threadLocalLoggingFlagsStack = new(() => new Stack<string[]>());

    // A ring: trimming the oldest record is overwriting it.
    private readonly LogRecord?[] _recordsCache = new LogRecord?[MaxRecords];
    private int cacheStart;
    private int cacheCount;
    private int _nextRecordNum = 1;
    private int _errorCount;
    private int _warnCount;

    // Off-thread records wait here for the next frame; beyond the bound the oldest go.
    private readonly Queue<LogRecord> mainThreadQueue = new();
    private int droppedForMainThread;

    private InterceptingLogHandler? _interceptingLogHandler;

    /// <summary>The log viewer's template (resource path under templates/).</summary>
    public const string LogsDisplayTemplatePath = "admin/LogViewer";

    /// <summary>The log viewer that the admin "Logs" modal copies; loaded on first use.</summary>
    public LogDisplay? logsDisplayTemplate;

    /// <summary>The log viewer's search terms and wrap setting: one property each for the run (every viewer shares
    /// them), stored on quit.</summary>
    public StringStateProperty? AdminUILogsSearchListTermState { get; private set; }
    public StringStateProperty? AdminUILogsSearchRecordTermState { get; private set; }
    public BoolStateProperty? AdminUILogsRecordViewWrapState { get; private set; }

    public event Action<LogRecord>? OnRecordOrExceptionAnyThread;
    public event Action<LogRecord>? OnWarningRecordAnyThread;
    public event Action<LogRecord>? OnErrorRecordOrExceptionAnyThread;
    public event Action<LogRecord>? OnRecordOrExceptionMainThread;
    public event Action<LogRecord>? OnWarningRecordMainThread;
    public event Action<LogRecord>? OnErrorRecordOrExceptionMainThread;

    public int ErrorCount
    {
        get { lock (_lock) return _errorCount; }
    }

    public int WarnCount
    {
        get { lock (_lock) return _warnCount; }
    }

    protected internal override void PreInit()
    {
        // An interceptor left by a host that is gone (an earlier host in the same process) steps aside.
        if (Log.Handler is InterceptingLogHandler stale && (stale.Owner.IsDestroyed || !ReferenceEquals(stale.Owner.Host, Host)))
            Log.Handler = stale.WrappedLogHandler;
        if (Log.Handler is InterceptingLogHandler)
        {
            this.LogError("Attempting to set a log interceptor when it is already set");
            return;
        }
        ILogHandler wrapped = Log.Handler;
        _interceptingLogHandler = new InterceptingLogHandler(this, wrapped);
        _lastInterceptedLogHandler = wrapped;
        Log.Handler = _interceptingLogHandler;
    }

    protected internal override void Init()
    {
        base.Init();
        AdminUILogsSearchListTermState = new StringStateProperty("admin_ui_logs_search_list_term", this, () => string.Empty);
        AdminUILogsSearchRecordTermState = new StringStateProperty("admin_ui_logs_search_record_term", this, () => string.Empty);
        AdminUILogsRecordViewWrapState = new BoolStateProperty("admin_ui_logs_record_view_wrap", this);
        AddLogsButton();
    }

    protected override void _Update() => DrainMainThreadQueue();

    protected override void OnDestroy()
    {
        if (_interceptingLogHandler is { } mine)
        {
            if (ReferenceEquals(_lastInterceptedLogHandler, mine.WrappedLogHandler)) _lastInterceptedLogHandler = null;
            if (ReferenceEquals(Log.Handler, mine)) Log.Handler = mine.WrappedLogHandler;
            else
                this.LogError("Attempting to restore a log interceptor when it is not the root logHandler (root log handler is of type '"
                    + Log.Handler.GetType().Name + "')");
            _interceptingLogHandler = null;
        }
        base.OnDestroy();
    }

    /// <summary>A copy of the cache, oldest first. Any thread.</summary>
    public List<LogRecord> GetAllRecords()
    {
        lock (_lock)
        {
            var copy = new List<LogRecord>(cacheCount);
            for (int i = 0; i < cacheCount; i++) copy.Add(_recordsCache[(cacheStart + i) % MaxRecords]!);
            return copy;
        }
    }

    /// <summary>Pushes a tag array as one entry on the calling thread's tag stack. Any thread.</summary>
    public void PushLoggingTags(string[] flags) => _threadLocalLoggingFlagsStack.Value!.Push(flags);

    /// <summary>Removes the top entry of the calling thread's tag stack (nothing when it is empty). Any thread.</summary>
    public void PopLoggingTags() => _threadLocalLoggingFlagsStack.Value!.TryPop(out _);

    /// <summary>The calling thread's tags, newest entry first, each tag once; null when there are none.</summary>
    public List<string>? GetCurrentThreadFlags()
    {
        Stack<string[]> stack = _threadLocalLoggingFlagsStack.Value!;
        if (stack.Count == 0) return null;
        List<string>? tags = null;
        foreach (string[]? entry in stack)
        {
            if (entry is null) continue;
            foreach (string tag in entry)
                if (!(tags ??= new List<string>()).Contains(tag)) tags.Add(tag);
        }
        return tags;
    }

    /// <summary>Fires the record events: the any-thread ones now, the main-thread ones now on the main thread, else at
    /// the next frame. Nothing for a record tagged "dont_fire_log_events". Handler failures are swallowed. Any thread.</summary>
    [NotMainThreadOnly]
    public void FireRecordEvents(LogRecord record)
    {
        if (record.HasFlag(DebugLogWrapper.DontFireLogEvents)) return;
        FireTrio(OnRecordOrExceptionAnyThread, OnWarningRecordAnyThread, OnErrorRecordOrExceptionAnyThread, record, AnyThreadNames);
        if (ThreadUtils.IsMainThread())
        {
            DrainMainThreadQueue();
            FireMainThreadEvents(record);
            return;
        }
        lock (mainThreadQueue)
        {
            if (mainThreadQueue.Count >= MaxRecords)
            {
                mainThreadQueue.Dequeue();
                droppedForMainThread++;
            }
            mainThreadQueue.Enqueue(record);
        }
    }

    /// <summary>Hands the records that other threads logged to the main-thread events, oldest first. Main thread.</summary>
    private void DrainMainThreadQueue()
    {
        LogRecord[] waiting;
        int dropped;
        lock (mainThreadQueue)
        {
            if (mainThreadQueue.Count == 0 && droppedForMainThread == 0) return;
            waiting = mainThreadQueue.ToArray();
            mainThreadQueue.Clear();
            dropped = droppedForMainThread;
            droppedForMainThread = 0;
        }
        if (dropped > 0)
        {
            using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents))
                this.LogWarning("Dropped " + dropped + " log records that were waiting for the main thread");
        }
        foreach (LogRecord record in waiting) FireMainThreadEvents(record);
    }

    private void FireMainThreadEvents(LogRecord record) => FireTrio(OnRecordOrExceptionMainThread, OnWarningRecordMainThread,
        OnErrorRecordOrExceptionMainThread, record, MainThreadNames);

    private static readonly string[] AnyThreadNames =
    [
        nameof(LogInterceptionService) + "." + nameof(OnRecordOrExceptionAnyThread),
        nameof(LogInterceptionService) + "." + nameof(OnWarningRecordAnyThread),
        nameof(LogInterceptionService) + "." + nameof(OnErrorRecordOrExceptionAnyThread),
    ];

    private static readonly string[] MainThreadNames =
    [
        nameof(LogInterceptionService) + "." + nameof(OnRecordOrExceptionMainThread),
        nameof(LogInterceptionService) + "." + nameof(OnWarningRecordMainThread),
        nameof(LogInterceptionService) + "." + nameof(OnErrorRecordOrExceptionMainThread),
    ];

    private static void FireTrio(Action<LogRecord>? all, Action<LogRecord>? warnings, Action<LogRecord>? errors,
        LogRecord record, string[] names)
    {
        if (all is not null) EventUtils.FireEventSafe(all, record, names[0], true);
        if (warnings is not null && record.Level == LogLevel.Warning) EventUtils.FireEventSafe(warnings, record, names[1], true);
        if (errors is not null && record.Level is LogLevel.Error or LogLevel.Exception)
            EventUtils.FireEventSafe(errors, record, names[2], true);
    }

    /// <summary>Numbers the record, stamps frame and time, caches it (the oldest beyond <see cref="MaxRecords"/> goes)
    /// and counts it. Any thread.</summary>
    private void EnrichAndCacheRecord(LogRecord record)
    {
        using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents))
        {
            int frame = TimeUtils.FrameCount;
            float time = TimeUtils.RealtimeSinceStartup;
            lock (_lock)
            {
                record.RecordNum = _nextRecordNum++;
                record.Frame = frame;
                record.Time = time;
                if (cacheCount < MaxRecords) _recordsCache[(cacheStart + cacheCount++) % MaxRecords] = record;
                else
                {
                    _recordsCache[cacheStart] = record;
                    cacheStart = (cacheStart + 1) % MaxRecords;
                }
                if (record.Level is LogLevel.Error or LogLevel.Exception) _errorCount++;
                else if (record.Level == LogLevel.Warning) _warnCount++;
            }
        }
    }

    /// <summary>Writes straight to the handler that interception replaced (the current one when none was), only
    /// while local logging is on. Never throws. Any thread.</summary>
    [NoThrow]
    public static void BareBoneLog(LogLevel level, object? context, string? message)
    {
        try
        {
            if (!LocalLoggingEnabled) return;
            ILogHandler target = _lastInterceptedLogHandler ?? Log.Handler;
            if (target is InterceptingLogHandler) return;
            target.Write(level, message ?? string.Empty, string.Empty, null);
        }
        catch
        {
            // The last resort of logging has nowhere to report to.
        }
    }

    /// <summary>Writes the exception straight to the handler that interception replaced. Never throws. Any thread.</summary>
    [NoThrow]
    public static void BareBoneException(Exception? ex, object? context = null)
    {
        try
        {
            ILogHandler target = _lastInterceptedLogHandler ?? Log.Handler;
            if (target is InterceptingLogHandler || ex is null) return;
            target.Write(LogLevel.Exception, ExceptionText(ex), ex.StackTrace ?? string.Empty, ex);
        }
        catch
        {
            // As above.
        }
    }

    private static string ExceptionText(Exception ex) => ex.GetType().Name + ": " + Quote.Message(ex.Message);

    /// <summary>The engine log handler that the service installs. Any thread.</summary>
    [NoLogging("it is the log's handler")]
    public sealed class InterceptingLogHandler : ILogHandler
    {
        [ThreadStatic] private static int _nestedLogOperations;

        private readonly LogInterceptionService _logInterceptionService;

        internal InterceptingLogHandler(LogInterceptionService owner, ILogHandler wrapped)
        {
            _logInterceptionService = owner;
            WrappedLogHandler = wrapped;
        }

        public ILogHandler WrappedLogHandler { get; }

        internal LogInterceptionService Owner => _logInterceptionService;

        public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
        {
            if (level == LogLevel.Exception && exception is not null) LogException(exception, message, stackTrace);
            else LogFormat(level, message ?? string.Empty, stackTrace);
        }

        private void LogFormat(LogLevel level, string message, string stackTrace)
        {
            _nestedLogOperations++;
            bool written = false;
            try
            {
                if (_nestedLogOperations >= 4) return;
                if (_nestedLogOperations == 3)
                {
                    BareBoneLog(LogLevel.Warning, null, "Recursive logging detected");
                    return;
                }
                var record = new LogRecord
                {
                    MsgOrException = message, Level = level, LogStack = LineStack(level, stackTrace),
                    Flags = _logInterceptionService.GetCurrentThreadFlags(),
                };
                if (LocalLoggingEnabled)
                {
                    _logInterceptionService.EnrichAndCacheRecord(record);
                    written = true;
                    WrappedLogHandler.Write(level, "> " + record.ShortPrefix() + " " + message, stackTrace, null);
                }
                _logInterceptionService.FireRecordEvents(record);
            }
            catch
            {
                if (!written) BareBoneLog(level, null, message);
            }
            finally
            {
                _nestedLogOperations--;
            }
        }

        private void LogException(Exception exception, string message, string stackTrace)
        {
            _nestedLogOperations++;
            bool written = false;
            try
            {
                if (_nestedLogOperations >= 4) return;
                if (_nestedLogOperations == 3)
                {
                    BareBoneLog(LogLevel.Warning, null, "Recursive exception logging detected");
                    return;
                }
                var record = new LogRecord
                {
                    MsgOrException = exception, Level = LogLevel.Exception, LogStack = null,
                    Flags = _logInterceptionService.GetCurrentThreadFlags(),
                };
                if (LocalLoggingEnabled)
                {
                    _logInterceptionService.EnrichAndCacheRecord(record);
                    written = true;
                    WrappedLogHandler.Write(LogLevel.Exception, message, stackTrace, exception);
                }
                _logInterceptionService.FireRecordEvents(record);
            }
            catch
            {
                if (!written) BareBoneException(exception);
            }
            finally
            {
                _nestedLogOperations--;
            }
        }

        // Info lines carry no stack; the engine captured one for errors and asserts, a warning takes one here.
        private static string? LineStack(LogLevel level, string stackTrace)
        {
            if (level is LogLevel.Info or LogLevel.Debug) return string.Empty;
            if (string.IsNullOrEmpty(stackTrace)) stackTrace = new StackTrace(5, true).ToString();
            return TA.CleanStackTrace(stackTrace);
        }
    }
}
