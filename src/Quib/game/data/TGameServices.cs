using Morlix.Configuration;
using Tarvox.Tarvlib;

namespace GameSpecificInfra;

/// <summary>The game's own services; each fails as the registry does when the service is missing or not ready.</summary>
public static class TGameServices
{
    public static SpecificConfigService Config => TServices.Get<SpecificConfigService>();
    public static SpecificStateService State => TServices.Get<SpecificStateService>();
}
