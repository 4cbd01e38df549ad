using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Switches developer mode on for devices in the developers' own country. The country comes from a lookup anyone
/// can spoof, so it acts only where a developer country is configured (<see cref="AppInfo.DeveloperCountryCode"/>,
/// none by default) and never for store installs. Lives across scene loads.
/// </summary>
public sealed class AdminActivatorByCountry : Behaviour
{
    private static readonly string[] StoreInstallers = ["com.android.vending", "Apple Store"];

    /// <summary>Whether the app was installed as a developer build; never on desktop.</summary>
    public bool IsDeveloperInstall { get; set; }

    protected override void Start()
    {
        if (!IsDeveloperInstall && Array.IndexOf(StoreInstallers, Host.Device.InstallerName) >= 0) return;
        TServices.RunAfterSafe<AdminService>(admin => GeoLocationService.StaticCountryCodeState.Bind(code =>
        {
            if (IsDeveloperCountry(code) && admin.ForceDevState is { } forceDev) forceDev.Value = true;
        }));
    }

    /// <summary>The code names the configured developer country; "XX" (unknown) never does.</summary>
    public static bool IsDeveloperCountry(string? code) =>
        AppInfo.DeveloperCountryCode is { Length: > 0 } dev && dev != "XX" && string.Equals(code, dev, StringComparison.Ordinal);
}
