using Tarvox.Tarvlib;

namespace Morlix.Configuration;

/// <summary>The game's state service: the framework's, as the scene holds it.</summary>
public class SpecificStateService : StateService
{
}
