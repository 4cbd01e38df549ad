/*
 * Reports the life of an ad to analytics, from SDK start-up through request, show, click, revenue
 * and result. Every method is a one-way call that pairs a fixed event name with the caller's
 * payload and hands both to SystemEvent. No state is kept and no order is enforced, so the
 * sequence seen in the reports is the order in which the ad code calls. The init result, ready,
 * show request and view data events also leave a key with the crash reporter, which shows how far
 * ads had got before a crash.
 */
namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"ads_init_result"; the crash reporter learns it.</summary>
    public static void Ads_InitResult(object? data)
    {
        SystemEvent("ads_init_result", data);
        // Set after the event is sent; the helper catches its own exceptions, so a failing crash
        // reporter does not stop the ad flow.
        SetCrashReportFlag("evt_ads_init_result");
    }

    /// <summary>"ads_ready"; the crash reporter learns it.</summary>
    public static void Ads_Ready(object? data)
    {
        SystemEvent("ads_ready", data);
        SetCrashReportFlag("evt_ads_ready");
    }

    /// <summary>"ads_show_request" at urgent priority; the crash reporter learns it.</summary>
    public static void Ads_RequestShow(AdType type, object? data)
    {
        SystemEvent("ads_show_request", data, EventPriority.Urgent);
        SetCrashReportFlag("evt_ads_show_request");
    }

    public static void Ads_Status(object? data) => SystemEvent("ads_status", data);

    /// <summary>
    /// Unlike Ads_RequestShow, this passes no priority and sets no crash key.
    /// </summary>
    public static void Ads_RequestShowInterstitial(AdType type, object? data) => SystemEvent("ads_show_request_int", data);

    public static void Ads_RequestShowRewarded(AdType type, object? data) => SystemEvent("ads_show_request_rv", data);

    public static void Ads_NoShow(object? data) => SystemEvent("ads_ns_no_show", data);

    public static void Ads_NS_NotReadyWithDelay(object? data) => SystemEvent("ads_ns_not_ready_attempting_delay", data);

    /// <summary>
    /// The event name has no "ns" part, unlike its neighbours, so a filter on the "ads_ns_" prefix
    /// misses it.
    /// </summary>
    public static void Ads_NA_NotReadyDelayTooShort(object? data) => SystemEvent("ads_not_ready_after_delay", data);

    public static void Ads_NS_NotReady(object? data) => SystemEvent("ads_ns_not_ready", data);

    public static void Ads_NS_Throttle(object? data) => SystemEvent("ads_ns_throttle", data);

    public static void Ads_NS_Overlapping(object? data) => SystemEvent("ads_ns_overlapping", data);

    public static void Ads_Start(AdType type, object? data) => SystemEvent("ads_start", data);

    /// <summary>"ads_view_data"; the crash reporter learns it.</summary>
    public static void Ads_ViewData(object? data)
    {
        SystemEvent("ads_view_data", data);
        // The key is "evt_" plus the event name; setting it again for a later ad writes the same
        // "true".
        SetCrashReportFlag("evt_ads_view_data");
    }

    public static void Ads_Click(AdType type, object? data) => SystemEvent("ads_click", data);

    public static void Ads_UserEarnedReward(object? data) => SystemEvent("ads_user_earn_reward", data);

    public static void Ads_Revenue(object? data) => SystemEvent("ads_revenue", data);

    public static void Ads_Finish(AdType type, object? data) => SystemEvent("ads_finish", data);

    public static void Ads_Error(object? data) => SystemEvent("ads_error", data);

    public static void Ads_Abort(object? data) => SystemEvent("ads_abort", data);

    public static void Ads_Result(object? data) => SystemEvent("ads_result", data);

    public static void Ads_LeavingApp(object? data) => SystemEvent("ads_leaving_app", data);

    public static void Ads_BannerFullscreenShow(object? data) => SystemEvent("ads_banner_fs_show", data);

    public static void Ads_BannerFullscreenClose(object? data) => SystemEvent("ads_banner_fs_close", data);

    public static void Ads_ShowDelayed(object? data) => SystemEvent("ads_show_delayed", data);

    public static void Ads_IronSourceAdQuality_Init(object? data) => SystemEvent("ads_isaq_init", data);
}
