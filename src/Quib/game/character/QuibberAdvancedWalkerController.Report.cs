using Quib.Game;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    private void ReportState(ControllerState state)
    {
        GameData? data = GameData.instance;
        if (data is null || data.IsDestroyed) return;
        _ = data.GetLevelStats();
    }
}
