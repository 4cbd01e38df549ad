namespace _Quib.Scripts;

/// <summary>The level part of every game event; the member names are the payload keys.</summary>
public sealed record LevelStats(string? level_name, string? level_id, int level_num, int seg_num);
