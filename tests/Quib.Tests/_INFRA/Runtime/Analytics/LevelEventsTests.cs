/*
 * Calls the TA.Level_* methods and checks the payloads, the counters in TarvoxPrefs and the level
 * state that carries over between events. The test framework builds the class anew for each test,
 * so each one starts with its own analytics world, disposed at the end. The constructor adds a
 * listener that copies the level field into the record an event asks for. A test therefore sets
 * that field first, raises events, and reads them through Sent. The last class covers the same
 * calls with no analytics service present.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Analytics;

/// <summary>Level events: the level record the game fills, the counters in the prefs store and the level state.</summary>
public sealed class LevelEventsTests : IDisposable
{
    private readonly AnalyticsWorld w = new();
    /// <summary>
    /// What the game would report as the current level. The listener reads this field when an event
    /// is raised, so a test can switch level by assigning a new record between calls.
    /// </summary>
    private LevelDataInfo level = new();

    public LevelEventsTests()
    {
        // Lets the world run one frame before the listener is added and the test begins.
        w.Host.Step(0.02f);
        w.Analytics.LevelDataNeeded += info =>
        {
            info.LevelId = level.LevelId;
            info.LevelName = level.LevelName;
            info.GameMode = level.GameMode;
            info.LevelType = level.LevelType;
        };
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Steps one frame, then returns every record of that name so far, not just the new ones; a
    /// second call therefore finds its event at a later index. Payloads that are not dictionaries
    /// are converted, so tests can read them all by key.
    /// </summary>
    private Dictionary<string, object?>[] Sent(string name)
    {
        w.Host.Step(0.02f);
        return w.Named(name).Select(r => r.data as Dictionary<string, object?> ?? r.data.ObjToDictionary()!).ToArray();
    }

    /// <summary>
    /// Gives the listener's record and the argument the same id, so the two sources cannot
    /// disagree.
    /// </summary>
    private void WinIn(string? levelId)
    {
        level = new LevelDataInfo { LevelId = levelId };
        TA.Level_Won(levelId);
    }

    /// <summary>
    /// total_n and level_n count earlier wins, while uniq_level_cnt includes the present one. The
    /// second win in "L" gives (1, 1, 1) and the first in "M" (2, 0, 2). The win without an id
    /// raises the total but leaves the distinct count at 2.
    /// </summary>
    [Fact]
    public void Counters_CountAllLevels_ThisLevel_AndDistinctLevels_AnEventWithoutALevelIdIsNoNewLevel()
    {
        WinIn("L");
        WinIn("L");
        WinIn("M");
        WinIn(null);

        Assert.Equal([(0, 0, 1), (1, 1, 1), (2, 0, 2), (3, 0, 2)],
            Sent("level_won").Select(d => ((int)d["total_n"]!, (int)d["level_n"]!, (int)d["uniq_level_cnt"]!)));
        // The per-level key is the event name followed by the id in lower case: "L" is counted
        // under "level_wonl".
        Assert.Equal((4, 2, 1, 2), (TarvoxPrefs.GetInt("level_won"), TarvoxPrefs.GetInt("level_wonl"), TarvoxPrefs.GetInt("level_wonm"),
            TarvoxPrefs.GetInt("ta_events.uniqlevel_won")));
    }

    /// <summary>
    /// The id mixes accents, quotes, a colon and slashes, and must lead to the same key before and
    /// after the restart. The second win then finds one earlier win, total_n 1 and level_n 1, and
    /// still one distinct level.
    /// </summary>
    [Fact]
    public void Counters_SurviveARestart_UnderKeysMadeOfAnyLevelText()
    {
        const string odd = "Ünï \"Lvl\":1/../x";
        WinIn(odd);
        w.Restart();
        w.Host.Step(0.02f);
        // Subscribes again after the restart, so that the record has its level id without relying
        // on the constructor's listener.
        w.Analytics.LevelDataNeeded += info => info.LevelId = odd;
        TA.Level_Won(odd);

        Dictionary<string, object?> second = Sent("level_won").Single();
        Assert.Equal((1, 1, 1), ((int)second["total_n"]!, (int)second["level_n"]!, (int)second["uniq_level_cnt"]!));
        Assert.Equal(2, TarvoxPrefs.GetInt("level_won" + TA.SafeAnalyticsKey(odd)));
    }

    /// <summary>
    /// In A, B, A the third win is a replay, because A was played before and B ended last. In A, A
    /// the second is not, since A itself was the last level to end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "A" }, new[] { false, false, true })]
    [InlineData(new[] { "A", "A" }, new[] { false, false })]
    public void Replay_IsALevelPlayedBeforeThatIsNotTheLastOneEnded(string[] played, bool[] replays)
    {
        foreach (string id in played) WinIn(id);
        Assert.Equal(replays, Sent("level_won").Select(d => (bool)d["is_replay"]!));
    }

    [Fact]
    public void LevelLost_SendsLevelLost_ThenLevelEndWithLevelWonFalse()
    {
        level = new LevelDataInfo { LevelId = "L" };
        TA.Level_Lost("L", new { time = 3 });
        w.Host.Step(0.02f);
        BeaconIndividuals[] sent = w.Records.Where(r => r.event_name!.StartsWith("level_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["level_lost", "level_end"], sent.Select(r => r.event_name));
        // The closing event merges the outcome with the caller's own data, so time = 3 appears
        // beside level_won.
        var end = (Dictionary<string, object?>)sent[1].data!;
        Assert.Equal((false, 3), ((bool)end["level_won"]!, (int)end["time"]!));
        Assert.Equal("L", TA.prevLevelId);
    }

    /// <summary>
    /// The caller's level_id replaces the record's, while level_name, which the caller left out,
    /// still comes from the record. Mode and type become key parts in lower case with underscores,
    /// as in "boss_fight". These counts are of distinct levels: the second start adds "other" and
    /// makes the type count 2, and the third repeats that level and changes nothing.
    /// </summary>
    [Fact]
    public void CallersData_WinsOverTheRecord_AndTheGameModeCountIsLeftOutForAnEmptyMode()
    {
        level = new LevelDataInfo { LevelId = "from_game", LevelName = "Game", LevelType = "Boss Fight" };
        TA.Level_Start(new { level_id = "from_caller" });
        level = new LevelDataInfo { LevelId = "other", GameMode = "Hard Mode", LevelType = "Boss Fight" };
        TA.Level_Start();
        TA.Level_Start();

        Dictionary<string, object?>[] sent = Sent("level_start");
        Assert.Equal(("from_caller", "Game"), (sent[0]["level_id"], sent[0]["level_name"]));
        Assert.DoesNotContain(sent[0].Keys, k => k.StartsWith("uniq_levels_", StringComparison.Ordinal) && k.EndsWith("_gm_cnt", StringComparison.Ordinal));
        Assert.Equal(1, sent[0]["uniq_levels_boss_fight_lt_cnt"]);
        Assert.Equal((1, 2), (sent[1]["uniq_levels_hard_mode_gm_cnt"], sent[1]["uniq_levels_boss_fight_lt_cnt"]));
        Assert.Equal((1, 2), (sent[2]["uniq_levels_hard_mode_gm_cnt"], sent[2]["uniq_levels_boss_fight_lt_cnt"]));
    }

    [Fact]
    public void LevelClocks_StartAtTheFirstResetOfALoad_AndTroubleCountsClear()
    {
        // No load has started the clocks yet, so the duration is null and not zero.
        TA.Level_InTrouble();
        Assert.Null(Sent("level_in_trouble")[0]["duration"]);

        TA.Level_LoadDone("L", "lobby");
        w.Clock.Advance(2);
        TA.Level_Ready();                    // a ready after the load keeps its clocks
        w.Clock.Advance(1);
        TA.Level_InTrouble();
        TA.Level_RecoverFromTrouble();
        TA.Level_Start();                    // clears the reset flag: the next ready restarts them
        TA.Level_Ready();

        Dictionary<string, object?> ready = Sent("level_ready")[0];
        Assert.Equal(2f, (float)ready["duration"]!, 3);
        Assert.Equal("lobby", ready["source"]);
        Dictionary<string, object?> trouble = Sent("level_in_trouble")[1];
        // Three seconds are 2 before the ready plus 1 after it; a ready that restarted the clocks
        // would give 1. The trouble count is 1, so the trouble reported before the load is not
        // included.
        Assert.Equal(3f, (float)trouble["duration"]!, 3);
        Assert.Equal((1, 0), ((int)trouble["trouble_cnt"]!, (int)trouble["recover_cnt"]!));
        Assert.Equal(1, Sent("level_recover_from_trouble")[0]["recover_cnt"]);
        // This ready follows Level_Start, so it restarts the clocks and clears the trouble count.
        Dictionary<string, object?> again = Sent("level_ready")[1];
        Assert.Equal(0f, (float)again["duration"]!, 3);
        Assert.Equal(0, again["trouble_cnt"]);
    }

    [Fact]
    public void ThrowingLevelDataListener_IsReported_AndTheEventCarriesTheRecordAsFarAsFilled()
    {
        level = new LevelDataInfo { LevelId = "L" };
        // Listeners run in the order they were added, so the constructor's has already filled
        // LevelId when this one sets LevelName and throws.
        w.Analytics.LevelDataNeeded += info =>
        {
            info.LevelName = "half";
            throw new InvalidOperationException("listener broke");
        };
        TA.Level_Select();

        Dictionary<string, object?> select = Sent("level_select").Single();
        Assert.Equal(("L", "half"), (select["level_id"], select["level_name"]));
        Assert.Contains(w.Named(TA.logs_exception_error), r => ((TA.ReportData)r.data!).msg == "listener broke");
    }

    [Fact]
    public void InputsAndTheLastInput_AreReported_AndARecoveryForgetsTheLastInput()
    {
        TA.Level_LoadDone("L", null);
        // The clock does not move between these inputs and the trouble event, which is why
        // last_input_s is expected to be 0.
        TA.MarkInput("jump");
        TA.MarkInput("jump");
        TA.Level_InTrouble();
        TA.Level_RecoverFromTrouble();
        TA.Level_InTrouble();

        Dictionary<string, object?>[] trouble = Sent("level_in_trouble");
        Assert.Equal(new Dictionary<string, int> { ["jump"] = 2 }, trouble[0]["inputs"]);
        Assert.Equal(("jump", 0f), (trouble[0]["last_input"], (float?)trouble[0]["last_input_s"]));
        Assert.Equal((null, null), (trouble[1]["last_input"], trouble[1]["last_input_s"]));
    }
}

/// <summary>Level events before the analytics service stands.</summary>
public sealed class LevelEventsWithoutAnalyticsTests
{
    /// <summary>
    /// Neither a queued beacon nor a raised counter may remain, so a later win would not be
    /// numbered after one that was not sent.
    /// </summary>
    [Fact]
    public void LevelEvent_BeforeTheAnalyticsServiceStands_IsDroppedAndMovesNoCounter()
    {
        using var scope = new FrameworkTestScope();
        TA.Level_Won("L");
        Assert.Empty(TA.PeekEarlyBeacons());
        Assert.Equal(0, TarvoxPrefs.GetInt("level_won"));
    }
}
