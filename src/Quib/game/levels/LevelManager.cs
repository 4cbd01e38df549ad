using Engine;
using Tarvox.Tarvlib;

namespace _Quib.Scripts;

/// <summary>Opens the level for analytics, and abandons it to the lobby (bound to the HUD's home control).</summary>
public sealed class LevelManager : Behaviour
{
    protected override void Start()
    {
        TA.StartActivity(Activity.GamePlay, "Standard", context: "play");
        if (GameData.instance is { } data) TA.Level_Start(data.GetLevelStats());
    }

    /// <summary>Reports the level as lost and loads the lobby. Without game data or a current level the failure is
    /// written out and passed on, and the lobby is not loaded.</summary>
    public void ResetLevel()
    {
        try
        {
            GameData data = GameData.instance ?? throw new InvalidOperationException("No game data: the level was opened on its own");
            LevelDataAsset level = PlayerData.currentLevel ?? throw new InvalidOperationException("No current level");
            TA.Level_Lost(level.sceneName, data.GetLevelStats(new { duration = Host.Time.TimeSinceSceneLoad }));
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
            throw;
        }
        SceneOpener.Open(Host, GameData.LobbySceneName);
    }
}
