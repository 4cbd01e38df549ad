using _Quib.Scripts.AnalyticsEngineCore;
using Tarvox.Tarvlib;

namespace Morlix.Configuration;

/// <summary>The game's configuration service, over the game's record <see cref="Config"/>.</summary>
public class SpecificConfigService : ConfigService<Config>
{
    /// <summary>The boss-first level order is the hard one: the character gets more health.</summary>
    protected override void OverrideConfigTests(Config config)
    {
        base.OverrideConfigTests(config);
        if (config.levels_preset_new == "boss_first") config.player_health_fixed = 10;
    }
}
