/*
 * Checks what PlayerData stores and what a later run of the game reads back. Each named case pairs
 * an action in one run with a check made after GameWorld.Restart, which opens a new host on the
 * same folder. Statics start empty in the new run, so a check that needs a current level or
 * segment sets it again. Two further tests cover the raw storage keys and the calls made without a
 * current level.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>Each case acts in one run and checks what it sent there and what the next run reads.</summary>
public sealed class PlayerDataTests
{
    /// <summary>
    /// Both halves receive the same GameWorld, but its host is replaced in between, so nothing
    /// taken from the first host may be used in the second half.
    /// </summary>
    private sealed record Case(Action<GameWorld> Act, Action<GameWorld> CheckNextRun);

    private static readonly LevelDataAsset Level3 = GameWorld.Level("Three", "Level-3");

    /// <summary>
    /// Keyed by name because the theory passes just the string and looks the delegates up here:
    /// xUnit can serialise a string as test data, but not a delegate.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["best time 42 beaten by 41"] = new(_ => Best(42, 41), _ => Assert.Equal(41, PlayerData.GetBestTimeOfLevelInSeconds("Level-3"))),
        ["best time 42 kept against 42"] = new(_ => Best(42, 42), _ => Assert.Equal(42, PlayerData.GetBestTimeOfLevelInSeconds("Level-3"))),
        ["best time 42 kept against 43"] = new(_ => Best(42, 43), _ => Assert.Equal(42, PlayerData.GetBestTimeOfLevelInSeconds("Level-3"))),
        ["first win of 0 s stored"] = new(_ => PlayerData.SetBestTimeOfLevelInSeconds("Level-3", 0),
            _ => Assert.Equal(0, PlayerData.GetBestTimeOfLevelInSeconds("Level-3"))),
        ["spend 0 of 100: nothing"] = new(w =>
        {
            // Spending 0 succeeds, unlike a negative amount, but sends no event.
            Balance(100);
            Assert.True(PlayerData.SpendCoins(0, "avatar_item", "hat_crown"));
            Assert.Empty(w.Events("eco_change"));
        }, _ => Assert.Equal(100, PlayerData.GetCoins())),
        ["spend 30 of 100"] = new(w =>
        {
            Balance(100);
            var seen = new List<int>();
            // Notes how many events are queued at the moment the balance changes. A 0 here would
            // mean that the change came first.
            PlayerData.PlayerCoins!.Changed += (_, _) => seen.Add(w.Events("eco_change").Length);
            Assert.True(PlayerData.SpendCoins(30, "avatar_item", "hat_crown"));
            var e = Eco(w);
            Assert.Equal((-30, 70, "avatar_item", "hat_crown"), (e.amount, e.balance, e.reason, e.inv_id));
            Assert.Equal([1], seen);   // the event went out before the balance changed
        }, _ => Assert.Equal(70, PlayerData.GetCoins())),
        ["spend more than the balance: refused"] = new(w =>
        {
            // 30 exceeds the 20 available, and subtracting -5 would raise the balance to 25. Both
            // are refused without an event.
            Balance(20);
            Assert.False(PlayerData.SpendCoins(30, "avatar_item", "hat_crown"));
            Assert.False(PlayerData.SpendCoins(-5, "avatar_item", "hat_crown"));
            Assert.Empty(w.Events("eco_change"));
        }, _ => Assert.Equal(20, PlayerData.GetCoins())),
        ["gain 5 of 10"] = new(w =>
        {
            Balance(10);
            PlayerData.GainCoins(5, "collect_in_level");
            var e = Eco(w);
            Assert.Equal((5, 15, "collect_in_level", (string?)null), (e.amount, e.balance, e.reason, e.inv_id));
        }, _ => Assert.Equal(15, PlayerData.GetCoins())),
        ["halves round to even, -0.5 without a sign"] = new(_ =>
        {
            // 0.5 goes to 0 and 1.5 to 2, the nearest even numbers. -0.5 rounds to negative zero,
            // which must be written as 0, or one place could have two keys.
            Assert.Equal("coin_Level-3_4_(0,2,0)", PlayerData.CoinKey("Level-3", 4, new Vector3(0.5f, 1.5f, -0.5f)));
            Assert.Equal("coin_Level-3_4_(12,-3,0)", PlayerData.CoinKey("Level-3", 4, new Vector3(12.5f, -3.2f, 0.49f)));
            PlayerData.CollectCoin("Level-3", 4, new Vector3(0.5f, 1.5f, -0.5f), 5);
        }, _ =>
        {
            // This position also rounds to (0,2,0), so it finds the coin stored from a slightly
            // different place.
            Assert.True(PlayerData.IsCoinCollected("Level-3", 4, new Vector3(0.4f, 2.4f, 0.3f)));
            // The coin's value of 5 is added both to the level's count and to the player's
            // balance.
            Assert.Equal(5, PlayerData.GetNumberOfCoinsCollected("Level-3"));
            Assert.Equal(5, PlayerData.GetCoins());
        }),
        ["a coin of segment 2 is not one of segment 3"] = new(_ =>
        {
            // The short overloads take level and segment from these statics, so both must be set
            // before the coin is collected.
            PlayerData.currentLevel = Level3;
            PlayerData.SetActiveSegmentIndex(2);
            PlayerData.CollectCoin(new Vector3(1, 2, 3), 10);
        }, _ =>
        {
            PlayerData.currentLevel = Level3;
            PlayerData.SetActiveSegmentIndex(3);
            Assert.False(PlayerData.IsCoinCollected(new Vector3(1, 2, 3)));
            PlayerData.SetActiveSegmentIndex(2);
            Assert.True(PlayerData.IsCoinCollected(new Vector3(1, 2, 3)));
        }),
        ["a hat name worn as the colour"] = new(_ => PlayerData.StoreAvatarColor("hat_cap"), _ =>
        {
            // The worn items are compared by name whatever slot they are in, so a hat name in the
            // colour slot counts as worn.
            Assert.True(PlayerData.IsWearingItem("hat_cap"));
            Assert.False(PlayerData.IsWearingItem("hat_crown"));
        }),
        ["name, purchases, played flag"] = new(_ =>
        {
            // This name is the answer while none has been stored. The stored one must come back
            // with its markup unchanged.
            Assert.Equal("Player306", PlayerData.GetPlayerName());
            PlayerData.StorePlayerName("Ada <b>x</b>");
            PlayerData.PurchaseItem("face_wink");
            PlayerData.currentLevel = Level3;
            Assert.False(PlayerData.GetLevelPlayed());
            PlayerData.PlayLevel();
        }, _ =>
        {
            Assert.Equal("Ada <b>x</b>", PlayerData.GetPlayerName());
            Assert.True(PlayerData.WasItemPurchased("face_wink"));
            PlayerData.currentLevel = Level3;
            Assert.True(PlayerData.GetLevelPlayed());
        }),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void PlayerData_ActsInOneRun_AndTheNextRunReadsIt(string name)
    {
        using var world = new GameWorld();
        Cases[name].Act(world);
        world.Restart();
        Cases[name].CheckNextRun(world);
    }

    [Fact]
    public void StoredValues_UsePlainKeys_AndAWrongSlotTypeReadsAsItsDefault()
    {
        using var world = new GameWorld();
        PrefsStore prefs = world.Host.Prefs;
        // These slots hold text where a number belongs, or the reverse. The getters answer as if
        // nothing were stored, for example -1 for the best time.
        prefs.SetString("time_Level-3", "fast");
        prefs.SetInt("player_name", 7);
        prefs.SetInt("avatar_hat", 1);
        Assert.Equal(-1, PlayerData.GetBestTimeOfLevelInSeconds("Level-3"));
        Assert.Equal("Player306", PlayerData.GetPlayerName());
        Assert.Equal("", PlayerData.GetAvatarHat());

        PlayerData.StoreAvatarHat("hat_cap");
        // Because the unreadable slot counts as having no best time, 12 is stored and replaces the
        // text.
        PlayerData.SetBestTimeOfLevelInSeconds("Level-3", 12);
        Assert.Equal("hat_cap", prefs.GetString("avatar_hat"));
        Assert.Equal(12, prefs.GetInt("time_Level-3"));
    }

    [Fact]
    public void CurrentLevelOperations_WithoutALevel_AnswerNothingOrRefuse()
    {
        using var world = new GameWorld();
        // Without a level, collecting does nothing, so the 5 coins never reach the balance, and
        // the queries answer false or 0. Playing a level or asking for its best time throws
        // instead.
        PlayerData.CollectCoin(Vector3.Zero, 5);
        Assert.False(PlayerData.IsCoinCollected(Vector3.Zero));
        Assert.Equal(0, PlayerData.GetNumberOfCoinsCollected());
        Assert.Equal(0, PlayerData.GetCoins());
        Assert.Throws<InvalidOperationException>(PlayerData.PlayLevel);
        Assert.Throws<InvalidOperationException>(() => PlayerData.GetBestTimeOfLevelInSeconds());
    }

    /// <summary>
    /// Two writes in a row: the second replaces the first only when it is lower.
    /// </summary>
    private static void Best(int stored, int next)
    {
        PlayerData.SetBestTimeOfLevelInSeconds("Level-3", stored);
        PlayerData.SetBestTimeOfLevelInSeconds("Level-3", next);
    }

    /// <summary>
    /// Init has to run before PlayerCoins is used. Setting the value directly sends no eco_change
    /// event, so a case sees just the events of its own call.
    /// </summary>
    private static void Balance(int coins)
    {
        PlayerData.Init();
        PlayerData.PlayerCoins!.Value = coins;
    }

    /// <summary>
    /// Fails when there is no event or more than one, so each use also checks that the action sent
    /// exactly one.
    /// </summary>
    private static TA.EcoChange Eco(GameWorld w) => (TA.EcoChange)Assert.Single(w.Events("eco_change")).Data!;
}
