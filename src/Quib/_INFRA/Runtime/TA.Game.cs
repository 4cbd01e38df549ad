using System.Numerics;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    /// <summary>"game_interaction" (a user action at normal priority): the level stats, then the type, the sub-type
    /// and, with a position, its coordinates truncated to whole numbers, then <paramref name="extra"/>; earlier
    /// parts win on equal keys. The gist is "type: sub_type".</summary>
    public static void Game_Interaction(object? level_stats, string type, string? sub_type = null, Vector3? pos = null,
        object? extra = null)
    {
        object? data;
        try
        {
            object middle = pos is { } p
                ? new { type, sub_type, x = (int)p.X, y = (int)p.Y, z = (int)p.Z }
                : new { type, sub_type };
            data = MergeAll(level_stats, middle, extra);
        }
        catch
        {
            // A payload whose members cannot be read drops the event, not the caller's step.
            return;
        }
        UserAction("game_interaction", data, EventPriority.Normal, $"{type}: {sub_type}");
    }
}
