namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>
    /// "web_req" for a finished request: one install in beacon_web_req_sampling (1 without configuration, every
    /// install while local logging is on, none at 0), at the level of its outcome (Warn after a failed try that was
    /// retried into a success). The rate used is written into the record's sub_sample.
    /// </summary>
    public static void WebRequest(WebRequestWrapper wrw)
    {
        try
        {
            int rate = HttpUtils.ReadyConfig()?.beacon_web_req_sampling ?? 1;
            if (rate == 0) return;
            if (LogInterceptionService.LocalLoggingEnabled) rate = 1;
            EventLevel level = !wrw.was_last_try_successful ? EventLevel.Error
                : string.IsNullOrEmpty(wrw.last_error_message) ? EventLevel.Info : EventLevel.Warn;
            wrw.sub_sample = rate;
            if (!ShouldSampleUser(rate, "web_req")) return;
            Beacon("web_req", EventType.SystemEvent, level, wrw, EventPriority.VeryLow, WebRequestGist(wrw));
        }
        catch (Exception e)
        {
            Exception(e);
        }
    }

    private static string WebRequestGist(WebRequestWrapper wrw)
    {
        string url = wrw.url ?? string.Empty;
        string part = url.Contains("/thumbnails/", StringComparison.Ordinal) ? "thumbnails" : url[(url.LastIndexOf('/') + 1)..];
        return part + " (" + wrw.ctx + ")";
    }
}
