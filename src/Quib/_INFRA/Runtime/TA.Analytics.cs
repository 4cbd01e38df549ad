using Engine;
namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"app_update": this run's version differs from the previous run's.</summary>
    public static void App_Update(string? prevVersion, string? newVersion) =>
        SystemEvent("app_update", new AppUpdateData(prevVersion, newVersion));

    /// <summary>"app_device_info": the analytics service's device facts (no payload without the service).</summary>
    public static void App_DeviceInfo()
    {
        object? props = null;
        try { props = TServices.Get<AnalyticsService>(false).OrNull()?.GetRunProps(); }
        catch (Exception e) { Exception(nameof(TA) + "." + nameof(App_DeviceInfo), e); }
        SystemEvent("app_device_info", props);
    }

    /// <summary>"keep_alive": the app is still running though nothing was reported for a while.</summary>
    public static void KeepAlive() => SystemEvent("keep_alive");

    public sealed record AppUpdateData(string? prev_ver, string? new_ver);
}
