/*
 * Checks how AppInfo.Init turns the installer's package name into the beacon environment and the
 * store flag, and which values stay the same for all installers.
 */
using Engine;
using Engine.Platform;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class AppInfoTests
{
    /// <summary>
    /// Stands in for the device, fixing the installer name under test and the version that must
    /// come back as app_ver.
    /// </summary>
    private sealed class InstalledBy(string? installer) : DeviceInfo
    {
        public override string? InstallerName => installer;
        public override string AppVersion => "2.3.4";
    }

    /// <summary>
    /// The Play Store's package is the one row that gives "production"; a file manager, the
    /// system's package installer, an empty name and null all count as side loads.
    /// </summary>
    [Theory]
    [InlineData("com.android.vending", "production", true)]
    [InlineData("com.coloros.filemanager", "ns-prod", false)]
    [InlineData("com.google.android.packageinstaller", "ns-prod", false)]
    [InlineData("", "ns-prod", false)]
    [InlineData(null, "ns-prod", false)]
    public void Init_TellsStoreInstallsFromSideLoads(string? installer, string beaconEnv, bool fromStore)
    {
        using var scope = new FrameworkTestScope(options: new HostOptions { Device = new InstalledBy(installer) });
        AppInfo.Init("quib");

        // IsProduction follows beacon_env, not build_env, which is "prod" in every row.
        Assert.Equal((beaconEnv, fromStore, beaconEnv == "production"), (AppInfo.beacon_env, AppInfo.is_from_allowed_store, AppInfo.IsProduction));
        Assert.Equal(("quib", "game", "prod", "default", "2.3.4"), (AppInfo.app_id, AppInfo.event_source, AppInfo.build_env, AppInfo.instance, AppInfo.app_ver));
        Assert.Equal(("6.1.0", "1.0.14", "1.0.0"), (AppInfo.api_ver, AppInfo.infra_ver, AppInfo.ser_ver));
        Assert.Equal(ScriptingBackendType.Aot, AppInfo.scripting_backend);
        Assert.Null(AppInfo.build_parameters);
        Assert.Equal("prod", AppInfo.OperationalEnv);
        Assert.Equal("https://prod-" + AppInfo.KvApiHostName, AppInfo.kv_service_hostname);
    }
}
