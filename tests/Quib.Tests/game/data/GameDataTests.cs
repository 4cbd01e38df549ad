/*
 * Checks what GameData does when it starts: it filters, sorts and prices the avatar catalogue,
 * dresses a new player, builds the level list from a preset and loads the lobby. xUnit creates
 * this class anew for each case, so each one has its own GameWorld, which Dispose ends. Start is
 * the usual path: it readies the configuration, lets a callback fill the GameData and steps one
 * frame so that startup runs. Results are read from the GameData, from PlayerData and from the
 * events waiting in the early queue.
 */
using _Quib.Scripts;
using Engine;
using Tarvox.Tarvlib;
using Config = _Quib.Scripts.AnalyticsEngineCore.Config;

namespace Quib.Tests.Game;

public sealed class GameDataTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Priced and free items are mixed, so the sort by cost can be seen: the hats end with top at
    /// 10 and crown at 40, after the two free ones.
    /// </summary>
    private static void Catalogue(GameData d)
    {
        d.colorItems = [new() { name = "gold", cost = 40 }, new() { name = "white" }, new() { name = "sky" }];
        d.hatItems = [new() { name = "crown", cost = 40 }, new() { name = "none" }, new() { name = "cap" }, new() { name = "top", cost = 10 }];
        d.faceItems = [new() { name = "wink", cost = 30 }, new() { name = "smile" }];
    }

    /// <summary>
    /// The order matters. The configuration has to be ready and the fields filled before the step,
    /// because the step is what runs GameData's startup.
    /// </summary>
    private GameData Start(Action<GameData>? set = null, Action<Config>? config = null)
    {
        GameConfig.Ready(config);
        GameData data = world.NewGameData(set);
        world.Host.Step(0.02f);
        return data;
    }

    [Fact]
    public void FirstRun_WearsAFreeHatAndFace_AndAnyColour_AndLaterRunsKeepThem()
    {
        GameData data = Start(Catalogue);

        Assert.Equal(["top", "crown"], data.hatItems.Skip(2).Select(i => i.name));
        // The index counts the free items in front of the first priced one: two hats, and one
        // face.
        Assert.Equal(2, data.firstPricedHat);
        Assert.Equal(1, data.firstPricedFace);
        // The draw is random, so either free hat is accepted. The face is certain because smile is
        // the only free one, and the colour may even be gold, which costs 40.
        Assert.Contains(PlayerData.GetAvatarHat(), new[] { "none", "cap" });
        Assert.Equal("smile", PlayerData.GetAvatarFace());
        Assert.Contains(PlayerData.GetAvatarColor(), new[] { "gold", "white", "sky" });
        string hat = PlayerData.GetAvatarHat();

        // Another seed makes a repeated draw likely to pick differently. The face is the firm
        // proof: a new draw would put smile back into the emptied slot.
        world.Restart(seed: 99);
        PlayerData.StoreAvatarFace("");   // a stored hat alone stops the draw
        Start(Catalogue);
        Assert.Equal(hat, PlayerData.GetAvatarHat());
        Assert.Equal("", PlayerData.GetAvatarFace());
    }

    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0 }, new[] { true, true, true, true })]
    [InlineData(2, new[] { 0, 0, 20, 80 }, new[] { true, true, false, true })]   // "crown" was bought
    public void PriceMultiplier_ScalesEveryCost_AfterTheFirstPricedIndexIsFound(int multiplier, int[] hatCosts, bool[] owned)
    {
        // The purchase is stored before startup, so it is known when ownership is worked out.
        PlayerData.PurchaseItem("crown");
        GameData data = Start(Catalogue, c => c.avatar_editor_price_multiplier_fixed = multiplier);

        // With 2, the costs 10 and 40 become 20 and 80. With 0 everything is free, and free items
        // count as owned.
        Assert.Equal(hatCosts, data.hatItems.Select(i => i.cost));
        Assert.Equal(owned, data.hatItems.Select(i => i.isOwned));
        // The index is 2 even when the multiplier 0 leaves no cost above zero, so it must come
        // from the unscaled costs.
        Assert.Equal(2, data.firstPricedHat);
    }

    [Fact]
    public void BadCatalogueItems_AreLeftOut_WithAnErrorNamingFileAndItem_AndTheRestStillDresses()
    {
        string file = "";
        GameData data = Start(d =>
        {
            file = $"scenes/{d.GameObject.Scene.Name}.scene.json";   // before it moves to the kept objects
            Catalogue(d);
            d.hatItems.Add(new() { name = "cheat", cost = -50 });
            // Names must be unique across colours, hats and faces, since a purchase is recorded by
            // name alone and could not tell two such items apart.
            d.faceItems.Add(new() { name = "sky", cost = 5 });   // a colour's name
        });

        Assert.DoesNotContain(data.hatItems, i => i.name == "cheat");
        Assert.Equal(["smile", "wink"], data.faceItems.Select(i => i.name));
        string[] errors = world.Events("ta_error").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();
        Assert.Contains(errors, e => e.Contains(file) && e.Contains("hat 'cheat' has a negative cost (-50)"));
        Assert.Contains(errors, e => e.Contains(file) && e.Contains("face 'sky' has a name already used"));
        Assert.Equal("smile", PlayerData.GetAvatarFace());
    }

    [Fact]
    public void LevelList_FollowsThePresetExactly_ListsATwiceNamedLevelTwice_AndSkipsWhatCannotBePlayed()
    {
        GameData data = Start(d =>
        {
            // The two presets differ only in capitals. Matching is exact, so the second one is
            // used and Nope is never looked up.
            d.allLevelOrders = [new() { presetName = "Floating_Island", sceneNames = ["Nope"] },
                new() { presetName = "floating_island", sceneNames = ["Level-1", "Missing", "Ghost", "Level-1"] }];
            // A preset lists scene names, so Level-1 finds the level shown as One. Ghost has an
            // asset but no scene, Missing has no asset, and the null entry must not stop the rest.
            d.allLevelData = [GameWorld.Level("One"), GameWorld.Level("Ghost", "Ghost"), null!];
        });

        Assert.Equal(["One", "One"], data.allLevelData.Select(l => l.displayName));
        Assert.Contains(world.Warnings(), w => w.Contains("'Missing', which has no level asset"));
        Assert.Contains(world.Warnings(), w => w.Contains("Level 'Ghost' cannot be played, left out: Scene 'Ghost' is not known"));
    }

    [Theory]
    [InlineData(true, new[] { "Default" })]            // falls back to "floating_island"
    [InlineData(false, new[] { "One", "Default" })]    // no such preset either: the catalogue's order
    public void UnknownPreset_FallsBackAndIsReported(bool withDefault, string[] expected)
    {
        GameData data = Start(d =>
        {
            d.allLevelOrders = withDefault ? [new() { presetName = "floating_island", sceneNames = ["Level-1"] }] : [];
            d.allLevelData = [GameWorld.Level("One"), GameWorld.Level("Default")];
            // Both levels use the scene Level-1, and the look-up takes the first match. Reversing
            // puts Default in front, so the one-entry preset gives Default and not One.
            if (withDefault) d.allLevelData.Reverse();
        }, c => c.levels_preset_new = "no_such_preset");

        Assert.Equal(expected, data.allLevelData.Select(l => l.displayName));
        Assert.Single(world.Warnings(), w => w.StartsWith("No level order preset 'no_such_preset'", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigurationNotReady_IsReportedOnce_AndTheDefaultsAreUsed()
    {
        GameConfig.NotReady(c => c.avatar_editor_price_multiplier_fixed = 5);
        // The Start helper is not used because it would make the configuration ready.
        GameData data = world.NewGameData(d =>
        {
            Catalogue(d);
            d.allLevelOrders = [new() { presetName = "floating_island", sceneNames = ["Level-1"] }];
            d.allLevelData = [GameWorld.Level("One")];
        });
        world.Host.Step(0.02f);

        Assert.Equal("One", Assert.Single(data.allLevelData).displayName);
        // Sorting puts the crown last. Its cost would be 200 if the 5 set above were used before
        // the configuration is ready.
        Assert.Equal(40, data.hatItems[^1].cost);   // the default multiplier 1
        Assert.Single(world.Warnings(), w => w.Contains("Configuration is not ready"));
    }

    [Theory]
    [InlineData(new[] { 0, 0 }, true)]      // nothing priced (-1): drawn among all
    [InlineData(new[] { 5, 0 }, true)]
    [InlineData(new[] { 5, 5 }, false)]     // the first one is priced (index 0): nothing free
    [InlineData(new int[0], false)]
    public void FreeDraws_TakeOnlyFreeItems_AndDrawNothingWithoutOne(int[] costs, bool drawn)
    {
        // The names come from the position before sorting. For costs 5 and 0 the free h1 moves to
        // the front, and it is the only hat that can be drawn.
        GameData data = Start(d => d.hatItems = costs.Select((c, i) => new CharacterEditorHatItem { name = "h" + i, cost = c }).ToList());

        Assert.Equal(drawn, PlayerData.GetAvatarHat() != "");
        // An unknown name is answered with a free hat, and with null when there is none, so
        // callers must expect null.
        Assert.Equal(drawn, data.GetHatByName("not in the catalogue") is not null);
        if (drawn) Assert.Equal(0, data.GetHatByName("unknown")!.cost);
        else Assert.Contains(world.Warnings(), w => w.StartsWith("No free hat", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelData_WithoutACurrentLevel_HasNullIdAndName_AndTheStoredIndex_OnAnyThread()
    {
        // The flat level number comes from the prefs and not from the level, so it is 2 both with
        // and without a current level.
        world.Host.Prefs.SetInt(PlayerData.ActiveLevelIndex, 2);
        GameData data = Start();

        var info = new LevelDataInfo();
        data.InstanceOnLevelDataNeeded(info);
        Assert.Equal((null, null, 2), (info.LevelId, info.LevelName, info.LevelNumFlat));
        Assert.Equal(new LevelStats(null, null, 2, 0), data.GetLevelStats());

        PlayerData.currentLevel = GameWorld.Level("One");
        PlayerData.SetActiveSegmentIndex(3);
        var off = new LevelDataInfo();
        // The query must also answer off the host's own thread, so it cannot depend on being
        // called there.
        FrameworkTestScope.OnWorker(() => data.InstanceOnLevelDataNeeded(off));
        Assert.Equal(("Level-1", "One", 2), (off.LevelId, off.LevelName, off.LevelNumFlat));
        // Passing an extra object turns the result into a dictionary, in which the object's
        // properties stand beside the four level values.
        Assert.Equal(new Dictionary<string, object?> { ["level_name"] = "One", ["level_id"] = "Level-1", ["level_num"] = 2, ["seg_num"] = 3, ["duration"] = 1.5f },
            data.GetLevelStats(new { duration = 1.5f }));
    }

    [Fact]
    public void Start_KeepsTheGameDataAcrossLoads_AndLoadsTheLobbyUnlessItIsOpen()
    {
        var loads = new List<string>();
        world.Host.Scenes.SceneLoaded += s => loads.Add(s.Name);
        GameData data = Start();
        // The lobby load is started during startup, and the extra frames give it time to finish.
        world.Host.StepFrames(3, 0.02f);
        Assert.Equal([GameData.LobbySceneName], loads);
        Assert.Same(data, GameData.instance);
        Assert.False(data.IsDestroyed);

        world.Restart();
        world.Host.Scenes.LoadScene(GameData.LobbySceneName);
        // Attached only after the lobby was opened by hand, so an "again" entry could come only
        // from GameData loading it a second time.
        world.Host.Scenes.SceneLoaded += s => loads.Add("again " + s.Name);
        Start();
        world.Host.StepFrames(3, 0.02f);
        Assert.DoesNotContain(loads, l => l.StartsWith("again", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearSettings_WipesThePrefsAndTheDataFolderFiles_NotItsSubfolders()
    {
        // The pref and both files must exist before Start, because the wipe happens during
        // startup.
        world.Host.Prefs.SetInt("time_Level-1", 5);
        string folder = world.Host.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "sub", "b.json"), "{}");

        Start(d => d.clearSettings = true);

        Assert.False(world.Host.Prefs.HasKey("time_Level-1"));
        Assert.False(File.Exists(Path.Combine(folder, "a.json")));
        Assert.True(File.Exists(Path.Combine(folder, "sub", "b.json")));
    }

    [Fact]
    public void ManyCoins_Gives1000ForTheAdmin()
    {
        GameData data = Start();
        data.ManyCoins();
        Assert.Equal(1000, PlayerData.GetCoins());
        // Assert.Single also checks that the 1000 coins go out as one event and not as many small
        // ones.
        Assert.Equal("admin", ((TA.EcoChange)Assert.Single(world.Events("eco_change")).Data!).reason);
    }
}
