namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"level_in_trouble": the character died (lava, water); <paramref name="stats"/> is the level stats with
    /// what hit it and where.</summary>
    public static void Level_InTrouble(object? stats = null) => SendLevelEvent("level_in_trouble", stats);

    /// <summary>"level_recover_from_trouble": the character respawned after a death.</summary>
    public static void Level_RecoverFromTrouble(object? data = null) => SendLevelEvent("level_recover_from_trouble", data);

    // Every level event goes out here: a user action at high priority with the caller's data.
    private static void SendLevelEvent(string name, object? data) => UserAction(name, data, EventPriority.High);
}
