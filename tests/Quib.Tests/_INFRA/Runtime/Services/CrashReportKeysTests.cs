/*
 * Checks what a registered crash reporter is told: the install identity and start keys, then each
 * change of the country. A recording double among the world's services keeps the user id and the
 * last value of each key, and the test reads them back after one frame.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>A crash reporter that keeps what it is given.</summary>
public sealed class RecordingCrashReports : ServiceBase, ICrashlyticsService, IRemoteDiagnostics
{
    public readonly Dictionary<string, string> Keys = new();
    public string? UserId;

    public IRemoteDiagnostics RemoteDiagnostics => this;
    public int MaxKeys => 64;
    public bool IsActive => true;

    public void Log(string message)
    {
    }

    public void Log(Exception exception)
    {
    }

    public void SetUserId(string userId) => UserId = userId;

    public void SetKey(string key, string value) => Keys[key] = value;
}

public class CrashReportKeysTests
{
    [Fact]
    public void ARegisteredCrashReporter_GetsTheInstallIdentity_TheEventKeysUnset_AndFollowsTheCountry()
    {
        using var w = new AnalyticsWorld(extraServices: [typeof(RecordingCrashReports)]);
        w.Host.Step(0.02f);
        var reports = (RecordingCrashReports)TServices.Get<ICrashlyticsService>();
        string installId = TServices.Get<InfraLogicService>().InstallIdState!.Value!;

        Assert.Equal(installId, reports.UserId);
        Assert.Equal(installId, reports.Keys["install_id"]);
        Assert.Equal("ns-dev", reports.Keys["env"]);
        Assert.Equal(InstallReferrerUtil.Source ?? "unknown", reports.Keys["source"]);
        Assert.Equal(GeoLocationService.StaticCountryCodeState.Value ?? "unknown", reports.Keys["country"]);
        // The event keys must be present with the text "false" before the events happen; a missing
        // key would fail the lookup here.
        Assert.All(["evt_app_loading", "evt_app_ready", "evt_ads_init_result", "evt_ads_ready", "evt_ads_show_request", "evt_ads_view_data"],
            key => Assert.Equal("false", reports.Keys[key]));

        GeoLocationService.StaticCountryCodeState.Value = "TH";
        Assert.Equal("TH", reports.Keys["country"]);
        // The variable still holds the first run's reporter. Its link to the static country state
        // must end with that run, so "DE" leaves its "TH" unchanged.
        w.Restart();
        GeoLocationService.StaticCountryCodeState.Value = "DE";
        Assert.Equal("TH", reports.Keys["country"]);
    }
}
