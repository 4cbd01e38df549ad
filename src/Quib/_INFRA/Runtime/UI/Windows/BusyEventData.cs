namespace Tarvox.Tarvlib;

/// <summary>The data of "player_busy_open"; member order is the key order.</summary>
public sealed record BusyOpenData(string? name, string type, string? start_activity, int depth);

/// <summary>The data of "player_busy_close"; member order is the key order.</summary>
public sealed record BusyCloseData(string? name, float duration, float duration_rt, float? internal_duration, float gross_duration,
    string type, string? start_activity, string? end_activity, int depth);
