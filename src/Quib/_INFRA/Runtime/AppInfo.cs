using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The running app's identity, versions, build environment and analytics namespace. Filled once by
/// <see cref="Init"/> on the main thread before the first scene; read from any thread afterwards.
/// </summary>
[SpecialStaticState("filled once at start-up")]
public static class AppInfo
{
    /// <summary>Installers that side-load, so their installs do not count as store installs.</summary>
    public static readonly string[] SideLoadingInstallers =
    [
        "com.google.android.packageinstaller",
        "com.google.android.apps.nbu.files",
        "com.android.coreservice",
        "com.oneplus.filemanager",
        "com.coloros.filemanager",
    ];

    /// <summary>Host name of the key-value API (a deployment setting, read by <see cref="Init"/>).</summary>
    public static string KvApiHostName = "kv.tarvox.example";

    public static string? app_id;
    public static string? friendly_name;
    public static string? event_source;
    public static string? build_env;
    public static string? beacon_env;
    public static string? instance;
    public static string? app_ver;
    public static string? api_ver;
    public static string? infra_ver;
    public static string? ser_ver;
    public static string? ironsource_appkey;
    public static string? kv_service_hostname;
    public static ScriptingBackendType scripting_backend;
    public static bool is_from_allowed_store;
    public static BuildParameters? build_parameters;

    /// <summary>The environment in use: the early environment override when set, else the build environment.</summary>
    public static string? OperationalEnv => ConfigService.early_env_override ?? build_env;

    /// <summary>Events go to the production namespace (a store install of a prod build).</summary>
    public static bool IsProduction => beacon_env == "production";

    /// <summary>Country code of the developers' own devices (a deployment setting; null matches none).</summary>
    public static string? DeveloperCountryCode;

    /// <summary>Whether ad systems treat the install as coming from an allowed store.</summary>
    /// <exception cref="Exception">"Service not registered/ready" when the admin or geo-location service is needed and
    /// missing.</exception>
    public static bool IsFromAllowedAppStoreUsedByAdsSystem
    {
        get
        {
            string? installer = AmbientHost.Current?.Device.InstallerName;
            if (installer is "com.android.vending" or "Apple Store") return true;
            if (TServices.Get<AdminService>(true).ForceDevState?.Value == true) return true;
            if (IsProduction) return false;
            // No stored country (or no developer country set) matches nothing.
            string? country = TServices.Get<GeoLocationService>(true).CountryCodeState?.Value;
            return !string.IsNullOrEmpty(country) && country == DeveloperCountryCode;
        }
    }

    /// <summary>Fills every field; a second call fills them again.</summary>
    [MainThreadOnly, NoThrow, HasNoDependencies]
    public static void Init(string appId)
    {
        app_id = appId;
        scripting_backend = ScriptingBackendType.Aot;
        event_source = "game";
        app_ver = DeviceFact(d => d.AppVersion);
        api_ver = "6.1.0";
        infra_ver = "1.0.14";
        ser_ver = "1.0.0";

        build_parameters = BuildParameters.LoadParameters();
        build_env = build_parameters?.Environment?.Env ?? Envs.Prod;

        string? installer = DeviceFact(d => d.InstallerName);
        is_from_allowed_store = !string.IsNullOrEmpty(installer) && !SideLoadingInstallers.Contains(installer);
        beacon_env = is_from_allowed_store && build_env == Envs.Prod ? "production" : "ns-" + build_env;

        instance = build_parameters?.Environment?.EnvInstance ?? "default";
        kv_service_hostname = "https://" + OperationalEnv + "-" + (instance == "default" ? "" : instance + "-") + KvApiHostName;
    }

    /// <summary>A fact of the running host's device; null without a host or when the device cannot tell.</summary>
    private static string? DeviceFact(Func<Engine.Platform.DeviceInfo, string?> read)
    {
        try
        {
            return AmbientHost.Current is { } host ? read(host.Device) : null;
        }
        catch
        {
            return null;
        }
    }
}
