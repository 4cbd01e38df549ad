using Morlix.Configuration;
using _Quib.Scripts.AnalyticsEngineCore;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>The game's access to its own configuration.</summary>
public static class T
{
    /// <summary>True when the game's configuration service is registered and ready.</summary>
    public static bool ConfigSet => TServices.IsSafe<SpecificConfigService>();

    /// <summary>The game configuration record.</summary>
    /// <exception cref="Exception">"Service not registered: …" or "Service not ready: …".</exception>
    public static Config Config => TServices.Get<SpecificConfigService>().Config;

    /// <summary>The record when the service is registered and ready, else null.</summary>
    public static Config? ConfigOrNull => TServices.Get<SpecificConfigService>(false)?.Config;
}
