using _Quib.Scripts.AnalyticsEngineCore;

namespace _Quib.Scripts;

/// <summary>The game's access to its own configuration.</summary>
public static class T
{
    private static Config? current;

    /// <summary>True when the game's configuration is ready.</summary>
    public static bool ConfigSet => current is not null;

    /// <summary>The game configuration record; fails when it is not ready.</summary>
    public static Config Config => current ?? throw new InvalidOperationException("Service not ready: SpecificConfigService");

    public static Config? ConfigOrNull => current;

    internal static void SetConfig(Config? config) => current = config;
}
