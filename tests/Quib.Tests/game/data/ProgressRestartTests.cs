/*
 * Takes a new player through two whole journeys: progress that must come back after a restart, and
 * a first level won with recorded input. Both tests start with Boot, which steps the host until
 * the lobby is up. Progress is written and read through the static PlayerData and GameData, while
 * each LobbyManager belongs to one boot and has to be fetched again after Restart.
 */
using _Quib.Scripts;
using Engine;

namespace Quib.Tests.Game;

/// <summary>The whole start from the bootstrap scene (its services, configuration with its picks, the game data) to
/// the lobby, run twice on one data folder.</summary>
public sealed class ProgressRestartTests
{
    private static LobbyManager Boot(GameWorld world)
    {
        // Must be attached before LoadFirstScene, and once more after a restart, so it belongs to
        // every boot.
        world.Host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        world.Host.LoadFirstScene("Bootstrap");
        world.Host.RunUntil(() => world.Host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null, 50);
        return LobbyManager.Instance!;
    }

    [Fact]
    public void CoinsBestTimesSelectedLevelAndName_SurviveARestart_AndANewPlayerIsDressed()
    {
        using var world = new GameWorld(analytics: false);
        LobbyManager lobby = Boot(world);
        Assert.NotEmpty(GameData.instance!.allLevelData);
        string hat = PlayerData.GetAvatarHat();
        Assert.NotEqual("", hat);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
        // The bootstrap's app opening, the analytics start, then the lobby's first screen.
        var analytics = Tarvox.Tarvlib.TServices.Get<Tarvox.Tarvlib.AnalyticsService>();
        Assert.Superset(new HashSet<string> { "app_open", "app_device_info", "app_ready", "level_select" }, analytics.sentBeacons.ToHashSet());
        Assert.Equal(("GameScreen", "Lobby", "main_ui"), (analytics.CurrActivityType, analytics.CurrActivityName, analytics.CurrContextType));

        lobby.playerNameInput!.Text = "Ada";
        PlayerData.GainCoins(40, "collect_in_level");
        // Held before the selection changes, because best times are looked up by scene name and
        // the current level may be another one after the restart.
        LevelDataAsset level = PlayerData.currentLevel!;
        PlayerData.SetBestTimeOfLevelInSeconds(level.sceneName, 61);
        // Index 1 is a value that a reset to 0 could not imitate; a catalogue of one level leaves
        // only index 0.
        int selected = GameData.instance.allLevelData.Count > 1 ? 1 : 0;
        PlayerData.SetActiveLevelIndex(selected);

        world.Restart();
        lobby = Boot(world);
        Assert.Equal("Ada", lobby.playerName!.Value);
        // Exactly the 40 coins gained above, so a new player also has to start with 0.
        Assert.Equal("40", lobby.coinsText!.Value);
        Assert.Equal(selected, PlayerData.GetActiveLevelIndex());
        Assert.Equal(61, PlayerData.GetBestTimeOfLevelInSeconds(level.sceneName));
        Assert.Equal(hat, PlayerData.GetAvatarHat());
    }

    [Fact]
    public void ANewPlayer_PlaysTheFirstLevelFromTheLobby_ToTheWonSummary_AndHome()
    {
        using var world = new GameWorld(analytics: false);
        LobbyManager lobby = Boot(world);
        lobby.Play();
        world.Host.Step(0.02f);
        Assert.Equal(PlayerData.currentLevel!.sceneName, world.Host.Scenes.ActiveScene.Name);
        var summary = world.Host.Scenes.FindFirst<SummaryScreen>(includeInactive: true)!;
        var stepper = new Quib.PlayThrough.SegmentStepper(world.Host);
        // The result is discarded, so constructing the player on this stepper is what connects the
        // input; it has to happen before RunUntil.
        _ = new Quib.PlayThrough.SegmentInputPlayer(stepper, PlayThroughTests.Inputs, T.Config.character_parameters_preset);
        stepper.RunUntil(() => summary.IsCompleted, Quib.PlayThrough.PlayThroughGame.MaxLevelSteps);
        stepper.ReleaseAll();

        Assert.True(summary.isVictory, "the level was not won with its recorded input");
        Assert.True(PlayerData.GetBestTimeOfLevelInSeconds(PlayerData.currentLevel.sceneName) >= 0);
        Assert.True(PlayerData.GetCoins() > 0);
        summary.Home();
        world.Host.Step(0.02f);
        Assert.Equal(GameData.LobbySceneName, world.Host.Scenes.ActiveScene.Name);
    }
}
