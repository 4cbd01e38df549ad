namespace Tarvox.Tarvlib;

/// <summary>The data of "player_interaction"; the member names are its keys. The facade fills what the caller reported,
/// the analytics service the counts.</summary>
public sealed class InteractionData
{
    public string? context { get; set; }
    public string? activity { get; set; }
    public string? area { get; set; }
    public string? intent { get; set; }
    public string? it_type { get; set; }
    public string? it_action { get; set; }
    public string? it_name { get; set; }
    public string? target_type { get; set; }
    public string? target_name { get; set; }
    public string? target_id { get; set; }
    public string? prev_activity { get; set; }
    public int activity_n { get; set; }
    public int it_idx { get; set; }
    public int it_cum_cnt { get; set; }
    public string? activities2 { get; set; }
    public string? activities3 { get; set; }
    public object? meta { get; set; }

    /// <summary>it_type, it_action and it_name joined by "-".</summary>
    public string GetInfo() => it_type + "-" + it_action + "-" + it_name;
}
