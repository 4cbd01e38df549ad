/*
 * Checks which game_interaction reports the controller sends on changes of state, and what they
 * carry. A character lands and jumps twice, and the early beacons held by TA are then filtered by
 * name and compared. TA, GameData.instance and the configuration registry are static, so they are
 * reset around each case.
 */
using Engine;
using _Quib.Scripts;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

public sealed class ControllerReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per case, so each one starts without beacons from earlier tests.
    /// </summary>
    public ControllerReportTests() => TA.ResetForTests();

    public void Dispose()
    {
        GameData.instance = null;
        GameConfig.Reset();
        TA.ResetForTests();
    }

    private static List<Dictionary<string, object?>> Reports() => TA.PeekEarlyBeacons()
        .Where(b => b.Name == "game_interaction")
        .Select(b => (Dictionary<string, object?>)b.Data!)
        .ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachState_IsReportedOnce_AndOnlyWithGameData(bool withGameData)
    {
        // Game data that has not started: it would go on to the lobby.
        using var f = new CharacterFixture(level: _ =>
        {
            if (!withGameData) return;
            GameData data = new GameObject("Game Data").AddComponent<GameData>();
            data.Enabled = false;
            GameData.instance = data;
        });
        f.StepUntil(() => f.State == ControllerState.Grounded);
        // Two full jumps visit the states twice; a single report for each then proves that repeats
        // are dropped.
        for (int i = 0; i < 2; i++)
        {
            f.Press(Key.Space);
            f.Step(5);
            f.Release(Key.Space);
            f.StepUntil(() => f.State == ControllerState.Grounded, 200);
            f.Step(5);
        }

        List<Dictionary<string, object?>> reports = Reports();
        // The fixture is torn down at the end of the method, before Dispose runs, so the static
        // reference is cleared here first.
        GameData.instance = null;
        if (!withGameData)
        {
            Assert.Empty(reports);
            return;
        }
        string[] states = reports.Select(r => (string)r["sub_type"]!).ToArray();
        // Sorting takes the order of visits out of the comparison, while the length still exposes
        // a duplicate.
        Assert.Equal(["Falling", "Grounded", "Jumping", "Rising"], states.Order());
        Assert.All(reports, r => Assert.Equal("controller", r["type"]));
        Dictionary<string, object?> grounded = reports.Single(r => (string)r["sub_type"]! == "Grounded");
        // The comparison includes the order of the keys, so an added or moved field fails here.
        Assert.Equal(["level_name", "level_id", "level_num", "seg_num", "type", "sub_type", "x", "y", "z"], grounded.Keys);
        Assert.Equal(0, grounded["x"]);  // the position, truncated to whole numbers
        Assert.IsType<int>(grounded["y"]);
    }
}
