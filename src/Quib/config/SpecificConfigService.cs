using Tarvox.Tarvlib;

namespace _Quib.Scripts.AnalyticsEngineCore;

/// <summary>The game's configuration service, over the game's record <see cref="Config"/>.</summary>
public class SpecificConfigService : ConfigService<Config>
{
}
