/*
 * Plays levels through LevelScreen and checks what the player sees and which analytics events are
 * sent: the summary after a win or a loss, the hearts, the timer and the ways home. A test
 * normally starts a level with Play, ends it by calling CompleteLevel on the summary, and clicks a
 * button with the scripted mouse. Clicking may load a new scene, so objects found before it belong
 * to the old one and must be looked up again.
 */
using _Quib.Scripts;
using Engine;
using Engine.UI;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class LevelScreenTests
{
    /// <summary>
    /// Names of the events sent so far, in order; the tests filter them so that unrelated events do
    /// not matter.
    /// </summary>
    private static string[] Names(LevelScreen s) => s.World.Events().Select(b => b.Name).ToArray();

    private static string ButtonLabel(Button b) => b.GetComponentInChildren<Text>(includeInactive: true)!.Value!;

    [Fact]
    public void WonIn75s_Shows0115_SendsLevelWon_AndNextPlaysTheNextLevel()
    {
        using var s = new LevelScreen();
        s.Play(0);
        var summary = s.Find<SummaryScreen>();
        Assert.False(summary.GameObject.ActiveSelf);

        summary.CompleteLevel(true, 75);
        s.Frames(1);
        Assert.True(summary.GameObject.ActiveSelf);
        Assert.Equal("01:15\n", summary.timeText!.Value);
        Assert.True(summary.successText!.ActiveSelf && summary.yourTimeText!.ActiveSelf && !summary.failText!.ActiveSelf);
        Assert.Equal("0 / 10", summary.coinsText!.Value);
        // The filter keeps just these two names, so the check is that the win is sent before the
        // end of the level.
        Assert.Equal(["level_won", "level_end"], Names(s).Where(n => n.StartsWith("level_w", StringComparison.Ordinal) || n == "level_end"));

        s.Click(summary.nextButton!);
        // Level "Two" runs in the scene "Level-1", so the scene name alone does not prove the
        // move; the display name and index do.
        Assert.Equal(("Two", 1), (PlayerData.currentLevel!.displayName, PlayerData.GetActiveLevelIndex()));
        // Play loads the scene by itself and sends no such event, so the single one comes from the
        // button.
        Assert.Single(Names(s), "level_load");
        Assert.Equal("Level-1", s.Scene);
        Assert.False(s.Find<SummaryScreen>().GameObject.ActiveSelf);   // a fresh copy of the level
    }

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s, of which only 02:05 is shown.
    /// </summary>
    [Theory]
    [InlineData(3725, "02:05\n")]
    [InlineData(59, "00:59\n")]
    public void SummaryTime_DropsTheHours(int seconds, string shown) => Assert.Equal(shown, SummaryScreen.FormatTime(seconds));

    /// <summary>
    /// After a loss the next button reads "Retry" and keeps the level at index 1; the time is
    /// hidden, so the 0 passed in is not seen.
    /// </summary>
    [Fact]
    public void Lost_ShowsRetry_WhichReplaysTheSameLevel()
    {
        using var s = new LevelScreen();
        s.Play(1);
        var summary = s.Find<SummaryScreen>();
        summary.CompleteLevel(false, 0);
        s.Frames(1);
        Assert.Equal("Retry", ButtonLabel(summary.nextButton!));
        Assert.False(summary.timeText!.GameObject.ActiveSelf);
        Assert.True(summary.failText!.ActiveSelf && !summary.successText!.ActiveSelf);
        Assert.Single(Names(s), "level_lost");

        s.Click(summary.nextButton!);
        Assert.Equal("Two", PlayerData.currentLevel!.displayName);
        Assert.Single(Names(s), "level_load");
    }

    /// <summary>
    /// With the summary off, CompleteLevel itself leads to the lobby. A win moves the selection
    /// from 0 to 1, a loss leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SummaryOff_GoesHome_NextLevelOnlyAfterAWin_WithoutWonOrLostEvents(bool won, int selected)
    {
        using var s = new LevelScreen(c => c.level_summary_fixed = false);
        s.Play(0);
        s.Find<SummaryScreen>().CompleteLevel(won, 12);
        s.Frames(1);
        Assert.Equal(GameData.LobbySceneName, s.Scene);
        Assert.Equal(selected, PlayerData.GetActiveLevelIndex());
        Assert.DoesNotContain(Names(s), n => n is "level_won" or "level_lost");
    }

    /// <summary>
    /// Index 1 is the last of two levels, so the next one wraps round to 0.
    /// </summary>
    [Fact]
    public void WinningTheLast_AndNext_StartsTheFirst_AndHomeGoesToTheLobby()
    {
        using var s = new LevelScreen();
        s.Play(1);
        var summary = s.Find<SummaryScreen>();
        summary.CompleteLevel(true, 5);
        s.Click(summary.nextButton!);
        Assert.Equal(("One", 0), (PlayerData.currentLevel!.displayName, PlayerData.GetActiveLevelIndex()));

        // The level was loaded anew, so the summary found earlier is no longer the one on screen.
        summary = s.Find<SummaryScreen>();
        summary.CompleteLevel(true, 5);
        s.Click(summary.homeButton!);
        // Index 1 although home was pressed: winning "One" moves the selection on whichever button
        // follows.
        Assert.Equal((GameData.LobbySceneName, 1), (s.Scene, PlayerData.GetActiveLevelIndex()));
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void Hearts_OnePerHealthPoint_InHealthLevels_AndADamageRemovesOne(bool health, int hearts)
    {
        using var s = new LevelScreen(c => c.player_health_fixed = 7, GameWorld.Level("One", health: health));
        s.Play(0);
        var hud = s.Find<GameHUD>();
        Assert.Equal(hearts, hud.HeartCount);
        Assert.Equal("0 / 10", hud.coinsText!.Value);

        var collisions = s.Find<CharacterCollisionController>();
        collisions.TakeDamage("test");
        s.Frames(1);
        // 7 hearts become 6; in a level without health the count is 0 and must not drop below it.
        Assert.Equal(Math.Max(0, hearts - 1), hud.HeartCount);
    }

    [Fact]
    public void Timer_Shows000105_At65Seconds()
    {
        using var s = new LevelScreen();
        s.Play(0);
        // 650 frames of 0.1 s are 65 s; the two short frames in Play add 0.04 s, which the display
        // in whole seconds does not show.
        s.Frames(650, 0.1f);
        Assert.Equal("00:01:05", s.Find<LevelTimer>().timerText!.Value);
        Assert.Equal("01:00:00", LevelTimer.Format(25 * 3600));   // hours wrap at 24
    }

    [Fact]
    public void HomeButton_AbandonsTheLevel_AsLost_AndLoadsTheLobby()
    {
        using var s = new LevelScreen();
        s.Play(0);
        // Single throws unless exactly one usable button has this name, so the click cannot land
        // on a wrong one.
        Button home = s.Host.Scenes.FindAll<Button>().Single(b => b.GameObject.Name == "Home Button" && b.IsActiveAndEnabled);
        s.Click(home);
        Assert.Equal(GameData.LobbySceneName, s.Scene);
        // Leaving by the button counts as a loss without any call to CompleteLevel, and the
        // selection event comes after the level's end.
        Assert.Equal(["level_start", "level_lost", "level_end", "level_select"], Names(s).Where(n => n.StartsWith("level_", StringComparison.Ordinal)));
    }

    [Fact]
    public void OpenedOnItsOwn_TheSummarySendsNoLevelEvent_AndBothButtonsReloadTheLevel()
    {
        using var s = new LevelScreen();
        // The current level is static, so it is cleared before the scene loads to rule out one
        // chosen earlier.
        PlayerData.currentLevel = null;
        s.Host.Scenes.LoadScene("Level-1");
        s.Frames(2);
        var summary = s.Find<SummaryScreen>();
        summary.CompleteLevel(true, 30);
        Assert.Equal("Load from opening to see", summary.coinsText!.Value);
        s.Click(summary.homeButton!);
        Assert.Equal("Level-1", s.Scene);
        // Only the start event is let through; winning and pressing home must add no other level
        // event.
        Assert.DoesNotContain(Names(s), n => n.StartsWith("level_", StringComparison.Ordinal) && n != "level_start");
        // Without a current level there is nothing to reset to, and the call throws instead of
        // passing silently.
        Assert.Throws<InvalidOperationException>(s.Find<LevelManager>().ResetLevel);
    }
}
