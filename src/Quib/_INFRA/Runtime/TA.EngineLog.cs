namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>An engine error line or exception as the error event "logs_engine_error" (low priority).</summary>
    public static void Logs_EngineErrorOrException(LogRecord record, bool isException)
    {
        try
        {
            (string? msg, string? trace) = MessageAndTrace(record);
            AnalyticsService? analytics = Analytics();
            ErrorEvent("logs_engine_error", new EngineErrorData(isException ? "engine_exception" : "engine_error", msg, isException,
                trace, ThreadUtils.IsMainThread(), analytics?.LastAction, analytics?.Last2ActivitiesPath), EventPriority.Low, msg);
        }
        catch
        {
            // Runs inside the engine's log callback: a record that cannot be read must not fail the logging thread.
        }
    }

    /// <summary>An engine warning line as the warning event "logs_engine_warn" (low priority).</summary>
    public static void Logs_EngineWarning(LogRecord record)
    {
        try
        {
            (string? msg, string? trace) = MessageAndTrace(record);
            AnalyticsService? analytics = Analytics();
            WarningEvent("logs_engine_warn", new EngineWarningData("engine_warning", msg, trace, ThreadUtils.IsMainThread(),
                analytics?.LastAction, analytics?.Last2ActivitiesPath), EventPriority.Low, msg);
        }
        catch
        {
            // As above: reporting never fails toward its caller.
        }
    }

    /// <summary>"logs_beacon_error".</summary>
    public static void Logs_BeaconFailure(string msg) => ErrorEvent("logs_beacon_error", new { msg }, EventPriority.Normal);

    private static (string? Msg, string? Trace) MessageAndTrace(LogRecord record) => record.MsgOrException switch
    {
        Exception e => (GetExceptionMessage(e), GetExceptionStackTrace(e)),
        null => (null, record.LogStack),
        var other => (other.ToString(), record.LogStack),
    };

    private static AnalyticsService? Analytics()
    {
        AnalyticsService? a = TServices.Get<AnalyticsService>(false);
        return a is not null && !a.IsDestroyed ? a : null;
    }

    public sealed record EngineErrorData(string module, string? msg, bool is_exception, string? trace, bool main_thread,
        string? action, string? activities2);

    public sealed record EngineWarningData(string module, string? msg, string? trace, bool main_thread, string? action,
        string? activities2);
}
