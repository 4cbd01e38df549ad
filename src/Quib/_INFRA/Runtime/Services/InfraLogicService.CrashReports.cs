namespace Tarvox.Tarvlib;

public partial class InfraLogicService
{
    /// <summary>Crash-report keys of events that have not happened yet; the analytics facade sets each when its event
    /// comes.</summary>
    private static readonly string[] CrashReportEventKeys =
        ["evt_app_loading", "evt_app_ready", "evt_ads_init_result", "evt_ads_ready", "evt_ads_show_request", "evt_ads_view_data"];

    private Action<string?>? countryToCrashReports;

    // Gives a registered crash reporter the install's identity, and keeps its source and country current.
    private void SetUpCrashReports(ICrashlyticsService crashReports)
    {
        if (crashReports.RemoteDiagnostics is not { } diagnostics) return;
        string installId = InstallIdState?.Value ?? "";
        diagnostics.SetUserId(installId);
        diagnostics.SetKey("install_id", installId);
        diagnostics.SetKey("env", AppInfo.beacon_env ?? "");
        diagnostics.SetKey("source", InstallReferrerUtil.Source ?? "unknown");
        string? country = TServices.IsSafe<GeoLocationService>() ? GeoLocationService.StaticCountryCodeState.Value : null;
        diagnostics.SetKey("country", country ?? "unknown");
        InstallReferrerUtil.BindReady(() => diagnostics.SetKey("source", InstallReferrerUtil.Source ?? "unknown"));
        TServices.RunAfterPreInitOf<GeoLocationService>((geo, result) =>
        {
            if (result.IsFailed || countryToCrashReports is not null) return;
            countryToCrashReports = value => diagnostics.SetKey("country", value ?? "unknown");
            geo.CountryCodeState.ChangedTo += countryToCrashReports;
        }, 20f);
        foreach (string key in CrashReportEventKeys) diagnostics.SetKey(key, "false");
    }

    protected override void OnDestroy()
    {
        // The country state outlives the service.
        if (countryToCrashReports is not null) GeoLocationService.StaticCountryCodeState.ChangedTo -= countryToCrashReports;
        countryToCrashReports = null;
        base.OnDestroy();
    }
}
