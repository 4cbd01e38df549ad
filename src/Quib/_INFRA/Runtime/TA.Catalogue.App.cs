namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"app_open": the process started (sent by the bootstrap before the first scene).</summary>
    public static void App_Open() => SystemEvent("app_open");

    /// <summary>"app_session_start" with the session's data; at Warn when the previous run ended without its leaving
    /// actions.</summary>
    public static void App_Session_Start(object? data, bool dirty) =>
        Beacon("app_session_start", EventType.SystemEvent, dirty ? EventLevel.Warn : EventLevel.Info, data);

    /// <summary>"app_ready" at high priority; then critical frame-rate reports start, the crash reporter learns it and
    /// the start-up sections stop.</summary>
    public static void App_Ready()
    {
        SystemEvent("app_ready", null, EventPriority.High);
        TServices.RunAfterSafe<FPSService>(fps => fps.StartCriticalFPSTracking(), 20f);
        SetCrashReportFlag("evt_app_ready");
        ProfilingUtils.StopNonOverlappingProfiling();
    }

    /// <summary>"app_lose_focus" with the focus service's data.</summary>
    public static void App_LoseFocus(object? data) => UserAction("app_lose_focus", data, EventPriority.Urgent);

    /// <summary>"app_gain_focus" with the seconds the app spent without focus.</summary>
    public static void App_GainFocus(float? no_focus_duration) => UserAction("app_gain_focus", new GainFocusData(no_focus_duration));

    public static void App_Pause() => UserAction("app_pause", null, EventPriority.Urgent);

    public static void App_Resume() => UserAction("app_resume", null, EventPriority.High);

    /// <summary>"app_critical_fps": a frame at or under the critical frame rate.</summary>
    public static void App_CriticalFPS(float frameFPS, float duration, float criticalFPS) =>
        SystemEvent("app_critical_fps", new CriticalFpsData(duration, frameFPS, criticalFPS), EventPriority.VeryLow);

    public static void App_ConnectivityMissing(string? source) => SystemEvent("app_connectivity_missing", new SourceData(source));

    public static void Admin_Open() => UserAction("admin_open");

    /// <summary>"mem_profile" with the profiling service's memory statistics.</summary>
    public static void MemoryProfile(object? data) => SystemEvent("mem_profile", data);

    /// <summary>"advertising_id" with {has_ad_id, ad_id}.</summary>
    public static void AdvertisingId(object? data) => SystemEvent("advertising_id", data);

    public static void App_FirstOpen() => SystemEvent("app_first_open");

    /// <summary>"app_loading"; the crash reporter learns it.</summary>
    public static void App_Loading()
    {
        SystemEvent("app_loading");
        SetCrashReportFlag("evt_app_loading");
    }

    public static void App_Keepalive() => SystemEvent("app_keepalive");

    public static void App_Close(string? source) => UserAction("app_close", new SourceData(source));

    public static void App_Uninstall() => UserAction("app_uninstall");

    public static void App_ConnectivityLost() => SystemEvent("app_connectivity_lost");

    public static void App_ConnectivityGained(string? source) => SystemEvent("app_connectivity_gained", new SourceData(source));

    public static void Admin_ClearData() => UserAction("admin_clean_data");

    // A crash-report key set to "true", when a crash reporter with remote diagnostics is registered.
    private static void SetCrashReportFlag(string key)
    {
        try
        {
            TServices.Get<ICrashlyticsService>(false)?.RemoteDiagnostics?.SetKey(key, "true");
        }
        catch (Exception e)
        {
            Exception(nameof(TA) + "." + nameof(SetCrashReportFlag), e);
        }
    }

    public sealed record GainFocusData(float? no_focus_duration);

    public sealed record CriticalFpsData(float duration, float frame_fps, float critical_fps);

    public sealed record SourceData(string? source);

    public sealed record AdvertisingIdData(bool has_ad_id, string? ad_id);
}
