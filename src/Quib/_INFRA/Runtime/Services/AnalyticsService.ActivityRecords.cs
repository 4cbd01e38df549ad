namespace Tarvox.Tarvlib;

public partial class AnalyticsService
{
    /// <summary>One activity of the player's path. Main-thread data.</summary>
    public sealed class TActivity
    {
        public Activity Type;
        public string? Name;
        public string FullName = "";
        public string? Flavor;

        /// <summary>Real time since start and the session's screen time in this run, in seconds, at its start.</summary>
        public float StartRealTime, StartScreenTime;

        /// <summary>Engine frame at its creation.</summary>
        public int Frame;

        /// <summary>1-based number of this full name's starts in this run.</summary>
        public int Count;

        /// <summary>1-based number of this full name's starts on this install.</summary>
        public int LifetimeCount;

        /// <summary>0-based number of the latest fresh start (one not caused by a pop) of this full name.</summary>
        public int LifetimeStartNum;

        /// <summary>What earlier activities of this full name accumulated on this install.</summary>
        public float LifetimeDurationRealTime, LifetimeDurationScreenTime;

        public int LifetimeFrames;
        public string? StartContextType;

        /// <summary>0 for a fresh start, one more at each restart after a pop.</summary>
        public int PopCount;
    }

    /// <summary>The activity that ends at a change, in "player_activity"; the member names are its keys.</summary>
    public sealed record PrevActivity
    {
        public string? context { get; init; }
        public string? type { get; init; }
        public string? name { get; init; }
        public string? full_name { get; init; }
        public string? flavor { get; init; }
        public string? last_action { get; init; }
        public float? last_action_age { get; init; }
        public float start_rt { get; init; }
        public float duration_rt { get; init; }
        public float start { get; init; }
        public float duration { get; init; }
        public float? handheld_duration { get; init; }
        public int count { get; init; }
        public int frames { get; init; }
        public object? args { get; init; }
        public float context_age { get; init; }
        public int? frames_30 { get; init; }
        public int? frames_20 { get; init; }
        public int? frames_10 { get; init; }
        public int? frames_1 { get; init; }
        public int? frames_0_1 { get; init; }
        public float? critical_dur { get; init; }
        public int lifetime_count { get; init; }
        public int lifetime_start_n { get; init; }
        public float lifetime_duration_rt { get; init; }
        public float lifetime_duration { get; init; }
        public int lifetime_frames { get; init; }
        public string? id { get; init; }
        public string? last_action_event_id { get; init; }
        public int pop_cnt { get; init; }
        public object? level { get; init; }
        public object? memory { get; init; }
        public object? perf { get; init; }
        public object? metrics { get; init; }
    }

    /// <summary>The activity that starts at a change, in "player_activity".</summary>
    public sealed record NextActivity(string? context, string? type, string? name, string? full_name, string? flavor, object? args,
        float start_rt, float start, int count, int lifetime_count, int lifetime_start_n, int pop_cnt);

    /// <summary>The data of "player_activity".</summary>
    public sealed record ActivityChange(PrevActivity prev, NextActivity next, PrevActivity? prev_prev, PrevActivity? prev_prev_prev);

    /// <summary>The level an activity or an error happened in.</summary>
    public sealed record LevelDescription(string? level_id, string? level_name, string? creating_user_id, string? creating_user_name,
        string? run_state, string? game_mode, string? level_type);

    /// <summary>The counts and gauges flushed at an activity change.</summary>
    public sealed record Metrics(Dictionary<string, long> counts, Dictionary<string, float> gauges);

    /// <summary>The start-up sections handed to the first activity after start-up.</summary>
    public sealed record StartupProfiling(Dictionary<string, float> profiling);
}
