/*
 * Tests of the lobby screen, played through a LevelScreen as a player would use it. A test builds
 * the screen with its levels and settings, stores whatever player state it needs, and then calls
 * Open, which loads the lobby scene and returns its LobbyManager. State the lobby must find at its
 * start therefore has to be stored before Open. After that the tests click buttons or type, and
 * check labels, button states, stored PlayerData, the loaded scene and recorded events.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.UI;
using Morlix.Configuration;
using Tarvox.Tarvlib;
using _Quib.Scripts._INFRA_SPECIFICS;

namespace Quib.Tests.Game;

public sealed class LobbyTests
{
    /// <summary>
    /// Numbers start at 1: Levels(2) gives L1 on scene Level-1 with 10 coins and L2 on Level-2 with
    /// 20. The lobby shows the first string, while scene loading and best times go by the second.
    /// </summary>
    private static LevelDataAsset[] Levels(int n) => Enumerable.Range(1, n).Select(i => GameWorld.Level("L" + i, "Level-" + i, coinsTotal: 10 * i)).ToArray();

    /// <summary>
    /// Steps two frames between loading and looking up the manager. A second call in the same test
    /// loads the scene afresh, so the caller must take the new LobbyManager and drop the one it
    /// held.
    /// </summary>
    private static LobbyManager Open(LevelScreen s)
    {
        s.Host.Scenes.LoadScene(GameData.LobbySceneName);
        s.Frames(2);
        return s.Find<LobbyManager>();
    }

    private static string Shown(LobbyManager l) => l.levelName!.Value!;

    /// <summary>
    /// Each array gives the expected lock state of L1, L2 and L3 in browsing order. With locking
    /// on, L1 is open because no level comes before it, and L2 and L3 are locked because their
    /// predecessors have no best time. With locking off all three are open.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true, true })]
    [InlineData(false, new[] { false, false, false })]
    public void Lock_LooksAtThePreviousLevel_AndLockedLevelsCanBeBrowsed(bool locking, bool[] lockedBeforeAnyWin)
    {
        using var s = new LevelScreen(c => c.lock_unreached_levels_fixed = locking, Levels(3));
        // The time is stored under a name that none of the three levels has, so it must not unlock
        // anything.
        PlayerData.SetBestTimeOfLevelInSeconds("nothing", 1);
        LobbyManager l = Open(s);
        var locked = new List<bool>();
        // The state is read before the click, so round i looks at level i. The third click leaves
        // L3, which is why the list is back at L1 after the loop.
        for (int i = 0; i < 3; i++)
        {
            locked.Add(l.lockedLevelObject!.ActiveSelf);
            Assert.Equal(!locked[i], l.playButton!.Interactable);
            Assert.Equal(locked[i] ? "LOCKED" : "Jump!", l.playButtonText!.Value);
            s.Click(l.nextLevelButton!);
        }
        Assert.Equal(lockedBeforeAnyWin, locked);
        Assert.Equal("L1", Shown(l));   // next from the last goes round to the first
    }

    [Fact]
    public void AWonLevel_UnlocksTheNextOne()
    {
        var levels = new[] { GameWorld.Level("L1", "Level-1"), GameWorld.Level("L2", "Level-2") };
        using var s = new LevelScreen(c => c.lock_unreached_levels_fixed = true, levels);
        // The index counts from 0, so 1 makes the lobby open on L2 without a click.
        s.Host.Prefs.SetInt(PlayerData.ActiveLevelIndex, 1);
        // The win is recorded under the scene name of the level before L2. Any best time there is
        // enough to open L2; the lock does not look at L2's own time.
        PlayerData.SetBestTimeOfLevelInSeconds("Level-1", 40);
        LobbyManager l = Open(s);
        Assert.Equal(("L2", false), (Shown(l), l.lockedLevelObject!.ActiveSelf));
    }

    [Fact]
    public void OneLevel_NextAndPreviousStayOnIt()
    {
        using var s = new LevelScreen(levels: Levels(1));
        LobbyManager l = Open(s);
        // The steps are taken with an animator assigned, so the test also covers the path of a
        // level change that uses one.
        var animator = l.GameObject.AddComponent<Engine.Animation.Animator>();
        l.lobbyAnimator = animator;
        s.Click(l.nextLevelButton!);
        s.Click(l.previousLevelButton!);
        Assert.Equal(("L1", 0), (Shown(l), PlayerData.GetActiveLevelIndex()));
        // A step that lands on the same level still counts as a selection: one event from opening,
        // one from next and one from previous make 3.
        Assert.Equal(3, s.World.Events("level_select").Length);   // the start, and one per step
    }

    [Fact]
    public void NewBadge_ShowsUntilTheLevelIsPlayed_AndPlayLoadsItsScene()
    {
        using var s = new LevelScreen(levels: Levels(2));
        LobbyManager l = Open(s);
        Assert.True(l.newLevelObject!.ActiveSelf);
        Assert.Equal("0 / 10", l.levelCoins!.Value);
        // Stored before the click because the wardrobe event sent on play must carry this hat.
        PlayerData.StoreAvatarHat("cap");

        s.Click(l.playButton!);
        Assert.Equal("Level-1", s.Scene);
        var wardrobe = s.World.Events("avatar_wardrobe").Single().Data!;
        // The payload is read by property name through reflection, so renaming its hat property
        // fails here at run time and not at compile time.
        Assert.Equal("cap", wardrobe.GetType().GetProperty("hat")!.GetValue(wardrobe));
        Assert.Single(s.World.Events("level_load"));

        // Playing L1 once is enough to clear its badge; no win is recorded. L2 was never played
        // and must keep its own badge, which the step backwards checks.
        l = Open(s);
        Assert.False(l.newLevelObject!.ActiveSelf);
        s.Click(l.previousLevelButton!);   // previous from the first goes to the last
        Assert.Equal("L2", Shown(l));
        Assert.True(l.newLevelObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(1_000_000)]
    public void AStoredIndexOutsideTheList_OpensTheFirstLevel(int stored)
    {
        using var s = new LevelScreen(levels: Levels(2));
        // Written straight to the prefs, as a damaged or outdated value would be. With two levels
        // only 0 and 1 are valid; both -3 and 1000000 must come back as 0 and not as the nearest
        // valid index.
        s.Host.Prefs.SetInt(PlayerData.ActiveLevelIndex, stored);
        LobbyManager l = Open(s);
        Assert.Equal(("L1", 0), (Shown(l), PlayerData.GetActiveLevelIndex()));
    }

    [Fact]
    public void NoLevels_LeaveTheLobbyOpen_WithPlayOff()
    {
        using var s = new LevelScreen(levels: Levels(1));
        // The list is emptied after the screen is built and before the lobby opens, so the lobby
        // starts with nothing to select. The click then checks that a button that is not
        // interactable loads no scene.
        GameData.instance!.allLevelData.Clear();
        LobbyManager l = Open(s);
        Assert.False(l.playButton!.Interactable);
        s.Click(l.playButton);
        Assert.Equal(GameData.LobbySceneName, s.Scene);
    }

    [Fact]
    public void PlayerName_IsShownAsTyped_AndEveryChangeIsStored_UpTo24Characters()
    {
        using var s = new LevelScreen(levels: Levels(1));
        // A name stored before the cap (a pasted megabyte, say) is cut at load and stored cut; nothing else goes.
        PlayerData.StorePlayerName(null);
        // Goes round StorePlayerName so that the overlong text itself is in the store when the
        // lobby loads.
        TarvoxPrefs.Store.SetString(PlayerData.PlayerName, "<b>Ada</b>" + new string('x', 10_000));
        TarvoxPrefs.Store.SetInt("kept", 7);
        // The tags and the name take 10 characters, so 14 of the x remain within the limit of 24.
        // The tags count as ordinary characters and are shown, since rich text is off.
        string cut = "<b>Ada</b>" + new string('x', 14);
        LobbyManager l = Open(s);
        Assert.Equal(cut, l.playerName!.Value);
        Assert.False(l.playerName.RichText);
        Assert.Equal(cut, l.playerNameInput!.Text);
        Assert.Equal(cut, TarvoxPrefs.Store.GetString(PlayerData.PlayerName));
        Assert.Equal(7, TarvoxPrefs.Store.GetInt("kept"));

        l.playerNameInput.Text = new string('y', 23);
        // The click gives the input the focus, without which the typed characters would not reach
        // it. The text holds 23 characters, so the first one typed still fits and the second is
        // dropped.
        s.Click(l.playerNameInput);
        Type(s, '!');
        Assert.Equal(new string('y', 23) + "!", PlayerData.GetPlayerName());
        Assert.Equal(new string('y', 23) + "!", l.playerName.Value);
        Type(s, '?');   // the 25th
        Assert.Equal(new string('y', 23) + "!", PlayerData.GetPlayerName());

        // An empty name is a change like any other: it is stored as an empty string and not
        // ignored.
        l.playerNameInput.Text = "";
        Assert.Equal("", PlayerData.GetPlayerName());
    }

    /// <summary>
    /// Feeds one character for exactly one frame. The list is cleared by hand, or the next frame
    /// would type the character again, and the extra frame lets the input see an empty state.
    /// </summary>
    private static void Type(LevelScreen s, char c)
    {
        s.Input.State.Characters.Add(c);
        s.Frames(1);
        s.Input.State.Characters.Clear();
        s.Frames(1);
    }

    [Theory]
    [InlineData("Ada")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWW")]
    [InlineData("Wolfeschlegelsteinhausen")]
    public void PlayerName_StaysInsideItsBoxes_OnOneLine(string name)
    {
        using var s = new LevelScreen(levels: Levels(1));
        PlayerData.StorePlayerName(name);
        LobbyManager l = Open(s);
        foreach (Text label in new[] { l.playerName!, l.playerNameInput!.TextComponent! })
        {
            Vector2 box = label.RectTransform.Size;
            // The line count is checked apart from the size, because a name wrapped onto two lines
            // could still fit the box.
            Assert.Equal(1, label.Layout.LineCount);
            Assert.True(label.Layout.Width <= box.X && label.Layout.Height <= box.Y, $"{label.Name}: {label.Layout.Width} x {label.Layout.Height} in {box}");
            Assert.True(label.DrawnFontSize >= label.MinFontSize);
        }
        // Only a name too long for the box is drawn smaller.
        Assert.Equal(name == "Ada", l.playerName!.DrawnFontSize == l.playerName.FontSize);
    }

    [Fact]
    public void Coins_FollowTheBalance()
    {
        using var s = new LevelScreen(levels: Levels(1));
        PlayerData.Init();
        PlayerData.PlayerCoins!.Value = -5;   // a stored negative balance still opens the lobby
        LobbyManager l = Open(s);
        Assert.Equal("-5", l.coinsText!.Value);
        PlayerData.GainCoins(1005, "admin");
        // No frame is stepped and the lobby is not reopened, so the label must follow the balance
        // at once: -5 + 1005 = 1000.
        Assert.Equal("1000", l.coinsText.Value);
        Assert.Equal(1, TAUtils.AppStartCalls);
    }

    [Fact]
    public void AppReady_IsSentByTheFirstLobbyOfTheRunOnly()
    {
        using var s = new LevelScreen(levels: Levels(1));
        // The services must exist before the lobby opens, since the test reads the analytics
        // context both before and after the first lobby.
        ServicesScene.Create(null, typeof(InfraLogicService), typeof(SessionService), typeof(BeaconService));
        var analytics = TServices.Get<RecordingAnalyticsService>();
        analytics.StartOfAnalytics();
        Assert.Equal("init", analytics.CurrContextType);

        Open(s);
        Assert.Equal("main_ui", analytics.CurrContextType);
        s.Click(s.Find<LobbyManager>().playButton!);
        Open(s);
        // A beacon may have reached the service or still wait in the early queue, so both are
        // searched; together they must hold exactly one, although two lobbies were opened.
        Assert.Single(analytics.Received.Concat(TA.PeekEarlyBeacons()), b => b.Name == "app_ready");
    }

    [Fact]
    public void EveryShippedLevel_ShowsItsPreview_AndATitleOnOneLineAboveTheCoins()
    {
        using var s = new LevelScreen();
        string[] shipped = ["Level-1", "Level-2", "Level-3", "Level-4", "Level-5", "Level-6", "Boss-1", "Boss-2"];
        List<LevelDataAsset> levels = shipped.Select(n => s.Host.Resources.Load<LevelDataAsset>("levels/" + n)!).ToList();
        // Replaces the screen's own levels with the real assets before the lobby reads the list.
        // The order matters, as the loop expects each click to lead to the next asset.
        GameData.instance!.allLevelData = levels;
        LobbyManager l = Open(s);
        foreach (LevelDataAsset level in levels)
        {
            // The click has just changed the texts, so the layout is brought up to date before any
            // rectangle is read.
            Canvas.ForceUpdateCanvases();
            Assert.Equal(level.displayName, Shown(l));
            Assert.NotNull(level.preview);
            Assert.Same(level.preview, l.levelPreviewImage!.Sprite);
            // Screen rects grow upwards: the coins' line sits below the title's.
            Rect title = l.levelName!.RectTransform.GetScreenRect(), coins = l.levelCoins!.RectTransform.GetScreenRect();
            Assert.True(l.levelName.PreferredSize.X <= title.Width, $"{level.displayName} is wider than its line");
            // The coins' top edge may touch the title's bottom edge but not pass it: with a title
            // starting at 300, coins ending at 300 pass and at 301 fail.
            Assert.True(l.levelName.PreferredSize.Y <= title.Height && coins.YMax <= title.Y, $"{level.displayName} runs into the coins");
            s.Click(l.nextLevelButton!);
        }
    }
}
