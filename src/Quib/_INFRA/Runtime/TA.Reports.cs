using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>Reports a caught failure under the caller label (source file stem, ".", member).</summary>
    public static void Exception(Exception ex, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null)
    {
        try
        {
            Exception(TypeUtils.GetCallerName(callerFilePath, callerMemberName) ?? string.Empty, ex);
        }
        catch
        {
            // Reporting never fails toward its caller.
        }
    }

    /// <summary>Reports a caught failure: the engine's error log (tagged so that it becomes no second event and does
    /// not reach the crash reporter), then the error event "ta_exception" at high priority.</summary>
    public static void Exception(string module, Exception ex, object? extra = null)
    {
        try
        {
            bool mainThread = ThreadUtils.IsMainThread();
            try
            {
                using (new DebugLogWrapper(DebugLogWrapper.DontSendBeacon))
                using (new DebugLogWrapper(DebugLogWrapper.DontTrackInCrashlytics))
                    Log.Exception(ex);
            }
            catch
            {
                // An exception that cannot render itself is still reported below.
            }
            string msg = GetExceptionMessage(ex);
            string? trace = GetExceptionStackTrace(ex);
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            ErrorEvent(logs_exception_error, new ReportData(module, msg, extra, trace, mainThread,
                analytics?.LastAction, analytics?.Last2ActivitiesPath), EventPriority.High, msg);
        }
        catch
        {
            // Reporting never fails toward its caller.
        }
    }

    /// <summary>Reports a warning under the caller label. <paramref name="_"/> keeps positional arguments out of the
    /// caller-information parameters.</summary>
    public static void Warn(string msg, int _ = 0, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null, object? extra = null, bool stackTrace = true) =>
        Warn(TypeUtils.GetCallerName(callerFilePath, callerMemberName) ?? string.Empty, msg, extra, stackTrace);

    /// <summary>Writes the warning log line (firing no log events) and sends "ta_warn" at high priority.</summary>
    public static void Warn(string module, string msg, object? extra = null, bool stackTrace = true) =>
        Report(module, msg, extra, stackTrace, isError: false);

    /// <summary>Reports an error under the caller label.</summary>
    public static void Error(string msg, int _ = 0, [CallerFilePath] string? callerFilePath = null,
        [CallerMemberName] string? callerMemberName = null, object? extra = null, bool stackTrace = true) =>
        Error(TypeUtils.GetCallerName(callerFilePath, callerMemberName) ?? string.Empty, msg, extra, stackTrace);

    /// <summary>Writes the error log line (firing no log events) and sends "ta_error" at high priority.</summary>
    public static void Error(string module, string msg, object? extra = null, bool stackTrace = true) =>
        Report(module, msg, extra, stackTrace, isError: true);

    private static void Report(string module, string msg, object? extra, bool stackTrace, bool isError)
    {
        try
        {
            string trace = stackTrace ? CleanStackTrace(new StackTrace(2, true).ToString()) ?? string.Empty : string.Empty;
            AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
            using (new DebugLogWrapper(DebugLogWrapper.DontFireLogEvents))
            {
                if (isError) Log.Error(msg);
                else Log.Warning(msg);
            }
            var data = new ReportData(module, msg, extra, trace, ThreadUtils.IsMainThread(),
                analytics?.LastAction, analytics?.Last2ActivitiesPath);
            if (isError) ErrorEvent("ta_error", data, EventPriority.High, msg);
            else WarningEvent("ta_warn", data, EventPriority.High, msg);
        }
        catch
        {
            // Reporting never fails toward its caller.
        }
    }

    /// <summary>"ta_info"; no log line.</summary>
    public static void Info(string module, string msg, object? extra = null) =>
        SystemEvent("ta_info", new InfoData(module, msg, extra), EventPriority.Normal, module + ": " + msg);

    /// <summary>"ta_debug"; no log line.</summary>
    public static void Debug(string module, string msg, object? extra = null) =>
        SystemEvent("ta_debug", new InfoData(module, msg, extra), EventPriority.Normal, module + ": " + msg);

    /// <summary>Does nothing.</summary>
    public static void DebugLog(object? obj) { }

    /// <summary>The payload of the failure reports; member order is the key order.</summary>
    public sealed record ReportData(string module, string msg, object? extra, string? trace, bool main_thread,
        string? action, string? activities2);

    /// <summary>The payload of "ta_info" and "ta_debug".</summary>
    public sealed record InfoData(string module, string msg, object? extra);
}
