using Engine;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"level_select": the lobby shows a level.</summary>
    public static void Level_Select(object? data = null) => SendLevelEvent("level_select", data);

    /// <summary>"level_load": a level's scene is about to load.</summary>
    public static void Level_Load(object? data = null) => SendLevelEvent("level_load", data);

    /// <summary>"level_start": the level's scene started.</summary>
    public static void Level_Start(object? data = null) => SendLevelEvent("level_start", data);

    /// <summary>"level_won", then "level_end" with level_won true.</summary>
    public static void Level_Won(string? level_id, object? stats = null)
    {
        SendLevelEvent("level_won", stats);
        Level_End(level_id, MergeAll(stats, new { level_won = true }));
    }

    /// <summary>"level_lost", then "level_end" with level_won false.</summary>
    public static void Level_Lost(string? level_id, object? stats = null)
    {
        SendLevelEvent("level_lost", stats);
        Level_End(level_id, MergeAll(stats, new { level_won = false }));
    }

    /// <summary>"level_end": the level ended, won or lost.</summary>
    public static void Level_End(string? level_id, object? data = null) => SendLevelEvent("level_end", data);

    /// <summary>"level_in_trouble": the character died (lava, water); <paramref name="stats"/> is the level stats with
    /// what hit it and where.</summary>
    public static void Level_InTrouble(object? stats = null) => SendLevelEvent("level_in_trouble", stats);

    /// <summary>"level_recover_from_trouble": the character respawned after a death.</summary>
    public static void Level_RecoverFromTrouble(object? data = null) => SendLevelEvent("level_recover_from_trouble", data);

    // Every level event goes out here: a user action at high priority with the caller's data in front of the level
    // record the game fills (when the analytics service is there to ask for it).
    private static void SendLevelEvent(string name, object? data)
    {
        object? level = null;
        try
        {
            if (TServices.Get<AnalyticsService>(false).OrNull() is { } analytics)
            {
                if (analytics.InvokeLevelDataNeeded() is { } info)
                    level = new { level_id = info.LevelId, level_name = info.LevelName, level_num = info.LevelNumFlat };
            }
        }
        catch (Exception e)
        {
            Exception(nameof(TA) + "." + nameof(SendLevelEvent), e);
        }
        UserAction(name, MergeAll(data, level), EventPriority.High);
    }
}
