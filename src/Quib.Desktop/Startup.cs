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
        [typeof(Morlix.Tutorials.TutorialsService)],
        [typeof(WindowService)], [typeof(NullNotificationService)], [typeof(PushNotificationService)], [typeof(FacebookService)],
    ];

    /// <summary>The default first scene: the services loader with its services, and the game data, which goes on to
    /// the lobby.</summary>
    public const string BootstrapScene = "Bootstrap";

    /// <summary>Prepares <paramref name="host"/> to start in <paramref name="scene"/> (the bootstrap when null) and
    /// returns the scene to load. Any other scene gets the services put into it and runs without game data.</summary>
    /// <exception cref="ContentException">The deployment settings, or the lobby that the bootstrap goes on to, cannot
    /// be read (the message names file, line and column).</exception>
    public static string Configure(Host host, string? scene = null)
    {
        // Scene data files name the game's components: their assembly must be loaded before a scene is read.
        _ = typeof(Quibber.Character.QuibberAdvancedWalkerController).Assembly;
        DeploymentSettings.Use(ReadDeploymentSettings(host));
        host.BeforeFirstScene += _Quib.Scripts.BootstrapManager.InitializeBeforeSceneLoad;
        scene ??= BootstrapScene;
        // The bootstrap goes on to the lobby: a lobby file that cannot be read stops the start as a bad first scene.
        if (scene == BootstrapScene && host.Scenes.FindProblem(_Quib.Scripts.GameData.LobbySceneName) is { } lobbyProblem)
            throw new ContentException(lobbyProblem.ReplaceLineEndings(" "));
        if (scene != BootstrapScene) ServicesScene.StartWithFirstScene(host, Services);
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        return scene;
    }

    /// <summary>File in the data folder listing the methods compiled on the last run.</summary>
    public const string JitProfileFile = "startup.jitprofile";

    /// <summary>Compiles what the last run compiled (start-up, the lobby, the levels entered) on a background core
    /// from the start, so that the first frames and the first level entry wait less for the JIT; records this run's
    /// list for the next one in <paramref name="dataFolder"/>.</summary>
    public static void StartJitProfile(string dataFolder)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
    }

    /// <summary>Resource path of the deployment settings file.</summary>
    public const string DeploymentSettingsPath = "settings/deployment";

    /// <summary>The deployment settings file, each entry overridable by a QUIB_ environment variable.</summary>
    /// <exception cref="ContentException">The file is not a valid settings file (the message names file, line and
    /// column).</exception>
    public static DeploymentSettings ReadDeploymentSettings(Host host)
    {
        string file = Path.Combine(host.AssetsRoot, DeploymentSettingsPath + ".json");
        if (Directory.Exists(file)) throw new ContentException($"{file}: is a folder, not a file") { FilePath = file };
        string? text;
        try { text = File.Exists(file) ? File.ReadAllText(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read: {e.Message}", e) { FilePath = file };
        }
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
