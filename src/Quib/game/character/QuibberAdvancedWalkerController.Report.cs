/*
 * Reports a controller state under its enum name with level stats and position, unless GameData is
 * missing or destroyed.
 */
using _Quib.Scripts;
using Tarvox.Tarvlib;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    private void ReportState(ControllerState state)
    {
        GameData? data = GameData.instance;
        if (data is null || data.IsDestroyed) return;
        TA.Game_Interaction(data.GetLevelStats(), "controller", state.ToString(), tr.Position);
    }
}
