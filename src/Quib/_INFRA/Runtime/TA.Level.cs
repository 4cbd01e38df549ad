using Engine;

namespace Tarvox.Tarvlib;

public static partial class TA
{
    // Level state between events; main-thread data (level events are raised there).
    private static float levelLoadDoneTime = -1f;
    private static float levelLoadDoneCorePlayTime = -1f;
    private static bool levelHasBeenReset;
    private static string? levelSource;
    private static int levelTroubleCnt;
    private static int levelRecoverCnt;

    /// <summary>The level id passed to the last "level_end".</summary>
    public static string? prevLevelId;

    /// <summary>A preset record the analytics service hands out in place of a fresh one; nothing sets it in this game.</summary>
    public static LevelDataInfo? LevelData;

    /// <summary>"level_select": the lobby shows a level.</summary>
    public static void Level_Select(object? data = null) => BeaconWithLevelData("level_select", data);

    /// <summary>"level_load": a level's scene is about to load.</summary>
    public static void Level_Load(object? data = null) => BeaconWithLevelData("level_load", data);

    /// <summary>"level_start": the level's scene started.</summary>
    public static void Level_Start(object? data = null)
    {
        BeaconWithLevelData("level_start", data);
        levelHasBeenReset = false;
    }

    /// <summary>"level_won", then "level_end" with level_won true.</summary>
    public static void Level_Won(string? level_id, object? stats = null)
    {
        BeaconWithLevelData("level_won", stats);
        Level_End(level_id, MergeAllSafe(stats, new LevelWonData(true)));
    }

    /// <summary>"level_lost", then "level_end" with level_won false.</summary>
    public static void Level_Lost(string? level_id, object? stats = null)
    {
        BeaconWithLevelData("level_lost", stats);
        Level_End(level_id, MergeAllSafe(stats, new LevelWonData(false)));
    }

    /// <summary>"level_end": the level ended, won or lost; a later event of another level counts as a replay of it.</summary>
    public static void Level_End(string? level_id, object? data = null)
    {
        BeaconWithLevelData("level_end", data);
        prevLevelId = level_id;
        levelHasBeenReset = false;
    }

    /// <summary>"level_in_trouble": the character died (lava, water); <paramref name="stats"/> is the level stats with
    /// what hit it and where.</summary>
    public static void Level_InTrouble(object? stats = null)
    {
        levelTroubleCnt++;
        BeaconWithLevelData("level_in_trouble", stats);
    }

    /// <summary>"level_recover_from_trouble": the character respawned after a death; the last input is forgotten.</summary>
    public static void Level_RecoverFromTrouble(object? data = null)
    {
        levelRecoverCnt++;
        BeaconWithLevelData("level_recover_from_trouble", data);
        if (TServices.Get<AnalyticsService>(false).OrNull() is { } analytics) analytics.ForgetLastInput();
    }

    public static void Level_View(object? data) => BeaconWithLevelData("level_view", data);

    /// <summary>"level_load_done": the level's clocks start here.</summary>
    public static void Level_LoadDone(string? level_id, string? source)
    {
        levelSource = source;
        levelHasBeenReset = false;
        ResetLevel();
        BeaconWithLevelData("level_load_done", new LevelIdData(level_id), EventType.GameEvent);
    }

    /// <summary>"level_ready": the level's clocks start here unless a load already started them.</summary>
    public static void Level_Ready(object? data = null)
    {
        ResetLevel();
        BeaconWithLevelData("level_ready", data, EventType.GameEvent);
    }

    public static void Level_Interact(object? data) => BeaconWithLevelData("level_interact", data);

    public static void Level_Skip() => BeaconWithLevelData("level_skip");

    public static void Level_AtRisk(object? stats) => BeaconWithLevelData("level_at_risk", stats);

    public static void Level_Segment(string? level_id) => BeaconWithLevelData("level_segment", new LevelIdData(level_id));

    public static void Level_Restart() => BeaconWithLevelData("level_restart");

    public static void Level_Next() => BeaconWithLevelData("level_next");

    public static void Level_Prev() => BeaconWithLevelData("level_prev");

    public static void Level_Quit() => BeaconWithLevelData("level_quit");

    public static void Level_Solution(object? solution, object? state) =>
        BeaconWithLevelData("level_solution", new SolutionData(solution, state), EventType.GameEvent);

    public static void Level_Recording(object? data) => BeaconWithLevelData("level_recording", data, EventType.GameEvent);

    public static void Level_Rate(int? stars = null, string? type = null, string? emoji_id = null, bool? level_won = null,
        string? source = null) => BeaconWithLevelData("level_rate", new RateData(stars, type, emoji_id, level_won, source));

    public static void Level_Rate_Comment(bool good, string? comment) =>
        BeaconWithLevelData("level_rate_comment", new RateCommentData(good, comment));

    public static void Level_Reward(object? data) => BeaconWithLevelData("level_reward", data);

    /// <summary>Starts the level clocks and clears the trouble counts, once per load (until a start or an end).</summary>
    public static void ResetLevel()
    {
        if (levelHasBeenReset) return;
        levelLoadDoneTime = TimeUtils.RealtimeSinceStartup;
        levelHasBeenReset = true;
        levelTroubleCnt = 0;
        levelRecoverCnt = 0;
        if (TServices.Get<AnalyticsService>(false).OrNull() is { } analytics)
        {
            levelLoadDoneCorePlayTime = analytics.CoreGameTimer.ValueSeconds;
            analytics.ResetInputs();
        }
    }

    /// <summary>Seconds since the last level reset; null before any.</summary>
    public static float? GetLevelDuration() =>
        levelLoadDoneTime < 0f ? null : TimeUtils.RealtimeSinceStartup - levelLoadDoneTime;

    /// <summary>Played seconds (the core game timer) since the last level reset; null before any.</summary>
    public static float? GetLevelPlayDuration()
    {
        if (levelLoadDoneCorePlayTime < 0f) return null;
        AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
        return analytics is null ? null : analytics.CoreGameTimer.ValueSeconds - levelLoadDoneCorePlayTime;
    }

    /// <summary>
    /// Sends a level event: the caller's data, then the distinct counts by game mode and level type, then the level
    /// record the game fills, earlier parts winning on equal keys; the event's counters in the prefs store move first.
    /// Dropped, with no counter moved, while the analytics service is not up. <paramref name="urgent"/> is not used.
    /// </summary>
    public static void BeaconWithLevelData(string eventName, object? data = null, EventType type = EventType.UserAction,
        bool urgent = false)
    {
        AnalyticsService? analytics = TServices.Get<AnalyticsService>(false).OrNull();
        if (analytics is null) return;
        object? payload;
        try
        {
            LevelDataInfo info = analytics.InvokeLevelDataNeeded() ?? new LevelDataInfo();
            string e = SafeAnalyticsKey(eventName);
            string l = SafeAnalyticsKey(info.LevelId);

            int totalN = TarvoxPrefs.GetInt(e);
            TarvoxPrefs.SetInt(e, totalN.NextCount());
            int levelN = 0;
            if (l.Length > 0)
            {
                levelN = TarvoxPrefs.GetInt(e + l);
                TarvoxPrefs.SetInt(e + l, levelN.NextCount());
            }
            // A level counts as new at its first event; events without a level id are not levels at all.
            string uniqKey = "ta_events.uniq" + e;
            int uniqLevelCnt = TarvoxPrefs.GetInt(uniqKey);
            if (levelN == 0 && l.Length > 0) TarvoxPrefs.SetInt(uniqKey, uniqLevelCnt = uniqLevelCnt.NextCount());

            Dictionary<string, object?>? distinct = null;
            string g = SafeAnalyticsKey(info.GameMode);
            if (g.Length > 0)
                (distinct ??= new())["uniq_levels_" + g + "_gm_cnt"] = CountDistinct(
                    "ta_events.uniq.event_name.level_id.game_mode" + e + l + g, "ta_events.uniq.event_name.game_mode.cnt" + e + g);
            string t = SafeAnalyticsKey(info.LevelType);
            if (t.Length > 0)
                (distinct ??= new())["uniq_levels_" + t + "_lt_cnt"] = CountDistinct(
                    "ta_events.uniq.event_name.level_id.level_type" + e + l + t, "ta_events.uniq.event_name.level_type.cnt" + e + t);

            bool isReplay = levelN >= 1 && info.LevelId is not null && prevLevelId is not null && info.LevelId != prevLevelId;
            float? lastInputS = analytics.LastInputScreenTime is { } lastInput
                ? (TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun() ?? 0f) - lastInput
                : null;
            var record = new LevelRecord(info.LevelId, info.LevelName, info.CreatingUserId, info.CreatingUserName,
                info.CreationTimestamp, info.LevelNumFlat, info.LevelType, GetLevelDuration(),
                info.play_duration ?? GetLevelPlayDuration(), info.play_frames, isReplay,
                analytics.inputs is { } inputs ? new Dictionary<string, int>(inputs) : null, analytics.LastInput,
                lastInputS, levelTroubleCnt, levelRecoverCnt, totalN, levelN, uniqLevelCnt, levelSource,
                analytics.Last2ActivitiesPath, analytics.Last3ActivitiesPath, info.RunState, info.GameMode, info.SegmentName,
                info.SegmentNum, info.SegmentId, info.CommentsCount, info.LikesCount, info.Meta);
            payload = MergeAll(data, distinct, record);
        }
        catch (Exception ex)
        {
            // A caller's payload that cannot be read drops this event; the caller goes on.
            Exception(nameof(TA) + "." + nameof(BeaconWithLevelData), ex);
            return;
        }
        Beacon(eventName, type, EventLevel.Info, payload, EventPriority.High);
    }

    // Sets the once-per-level flag and counts the level the first time; the count of distinct levels.
    private static int CountDistinct(string flagKey, string countKey)
    {
        if (TarvoxPrefs.GetInt(flagKey) == 0)
        {
            TarvoxPrefs.SetInt(flagKey, 1);
            TarvoxPrefs.SetInt(countKey, TarvoxPrefs.GetInt(countKey).NextCount());
        }
        return TarvoxPrefs.GetInt(countKey);
    }

    private static object? MergeAllSafe(object? a, object? b)
    {
        try { return MergeAll(a, b); }
        catch { return b; }
    }

    internal static void ResetLevelStateForTests()
    {
        levelLoadDoneTime = levelLoadDoneCorePlayTime = -1f;
        levelHasBeenReset = false;
        levelSource = null;
        levelTroubleCnt = levelRecoverCnt = 0;
        prevLevelId = null;
        LevelData = null;
    }

    /// <summary>The level record of every level event; the member names are its keys.</summary>
    public sealed record LevelRecord(string? level_id, string? level_name, string? creating_user_id, string? creating_user_name,
        long? creation_unixtime_ms, int? level_num, string? level_type, float? duration, float? play_duration, int? play_frames,
        bool is_replay, IReadOnlyDictionary<string, int>? inputs, string? last_input, float? last_input_s, int trouble_cnt,
        int recover_cnt, int total_n, int level_n, int uniq_level_cnt, string? source, string? activities2, string? activities3,
        string? run_state, string? game_mode, string? segment_name, int segment_num, string? segment_id, int? comments_cnt,
        int? likes_cnt, object? meta);

    public sealed record LevelWonData(bool level_won);

    public sealed record LevelIdData(string? level_id);

    public sealed record SolutionData(object? solution, object? state);

    public sealed record RateData(int? stars, string? type, string? emoji_id, bool? level_won, string? source);

    public sealed record RateCommentData(bool good, string? comment);
}
