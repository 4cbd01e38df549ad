namespace Tarvox.Tarvlib;

/// <summary>
/// Marks every line the calling thread logs while the scope is open with logging tags (kept on the log-interception
/// service's per-thread stack). Does nothing while that service is not safe. Close it on the thread that opened it,
/// in reverse order of opening.
/// </summary>
public sealed class DebugLogWrapper : IDisposable
{
    public const string DontSendBeacon = "dont_send_beacon";
    public const string DontFireLogEvents = "dont_fire_log_events";
    public const string DontTrackInCrashlytics = ICrashlyticsService.DontTrackInCrashlyticsFlag;

    private bool _flagsPushed;

    [NoLogging("wraps the logging of its caller")]
    public DebugLogWrapper(params string[]? loggingTags)
    {
        if (loggingTags is null || loggingTags.Length == 0) return;
        LogInterceptionService? service = TServices.Get<LogInterceptionService>(false);
        if (service is null) return;
        service.PushLoggingTags(loggingTags);
        _flagsPushed = true;
    }

    public void Dispose()
    {
        if (!_flagsPushed) return;
        _flagsPushed = false;
        TServices.Get<LogInterceptionService>(false)?.PopLoggingTags();
    }
}
