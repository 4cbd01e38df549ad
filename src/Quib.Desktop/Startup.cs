using _Quib.Scripts.AnalyticsEngineCore;
using Morlix.Configuration;
using Engine;
using Engine.Content;
using Tarvox.Tarvlib;

namespace Quib.Desktop;

/// <summary>The one place where the game hooks into the desktop program: registers scenes and services on the
/// host before the first scene loads, and names that scene.</summary>
public static class Startup
{
    /// <summary>The product's name on this machine: its data folder (~/.local/share/quib) and app id.</summary>
    public const string ApplicationName = "quib";

    /// <summary>Prefix of the environment variables players and tests set (QUIB_DATA_DIR, QUIB_AUDIO).</summary>
    public const string EnvironmentPrefix = "QUIB";

    /// <summary>The framework services, in start order (each waits for the others it needs through the registry).</summary>
    public static readonly Type[][] Services =
    [
        [typeof(LogInterceptionService)], [typeof(InfraLogicService)], [typeof(StorageService)], [typeof(AdminService)],
        [typeof(SpecificStateService)], [typeof(SessionService)], [typeof(GeoLocationService)], [typeof(SpecificConfigService)],
        [typeof(AnalyticsService)], [typeof(BeaconService)], [typeof(ProfilingService)], [typeof(FPSService)],
        [typeof(WindowService)], [typeof(PushNotificationService)], [typeof(FacebookService)],
    ];

    /// <summary>Prepares <paramref name="host"/>; returns the scene to load when the command line names none.</summary>
    public static string Configure(Host host)
    {
        // The game's own bootstrap goes here once it exists; until then the demo scene is the default.
        // Scene data files name the game's components: their assembly must be loaded before a scene is read.
        _ = typeof(Quibber.Character.QuibberAdvancedWalkerController).Assembly;
        DeploymentSettings.Use(ReadDeploymentSettings(host));
        host.BeforeFirstScene += () =>
        {
            TimeUtils.Init();
            AppInfo.Init(ApplicationName);
        };
        ServicesScene.StartWithFirstScene(host, Services);
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        return DemoScene.Name;
    }

    /// <summary>Resource path of the deployment settings file.</summary>
    public const string DeploymentSettingsPath = "settings/deployment";

    /// <summary>The deployment settings file, each entry overridable by a QUIB_ environment variable.</summary>
    /// <exception cref="ContentException">The file is not a valid settings file (the message names file, line and
    /// column).</exception>
    public static DeploymentSettings ReadDeploymentSettings(Host host)
    {
        string file = Path.Combine(host.AssetsRoot, DeploymentSettingsPath + ".json");
        string? text = File.Exists(file) ? File.ReadAllText(file) : null;
        try
        {
            return DeploymentSettings.Parse(text, file, Environment.GetEnvironmentVariable, EnvironmentPrefix + "_");
        }
        catch (FormatException e)
        {
            throw new ContentException(e.Message, e) { FilePath = file };
        }
    }
}
