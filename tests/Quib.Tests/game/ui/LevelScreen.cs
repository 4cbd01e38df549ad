using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.UI;

namespace Quib.Tests.Game;

/// <summary>
/// The game as far as a level needs it: configuration ready, game data holding the level list (present, not started,
/// since a started one goes on to the lobby) and the levels' scenes from the assets folder, played through the
/// scripted mouse on a 1280 x 720 screen.
/// </summary>
internal sealed class LevelScreen : IDisposable
{
    public LevelScreen(Action<_Quib.Scripts.AnalyticsEngineCore.Config>? config = null, params LevelDataAsset[] levels)
    {
        World = new GameWorld();
        GameConfig.Ready(config);
        var data = new GameObject("Game Data").AddComponent<GameData>();
        data.Enabled = false;
        data.GameObject.DontDestroyOnLoad();
        data.allLevelData = levels.Length > 0 ? levels.ToList() : [GameWorld.Level("One"), GameWorld.Level("Two")];
        GameData.instance = data;
    }

    public GameWorld World { get; }

    public Host Host => World.Host;

    public ScriptedInput Input => (ScriptedInput)Host.Input.Source!;

    /// <summary>Selects the level at <paramref name="index"/> and loads its scene, as the lobby's play button does.</summary>
    public void Play(int index)
    {
        PlayerData.SetActiveLevelIndex(index);
        PlayerData.PlayLevel();
        Host.Scenes.LoadScene(PlayerData.currentLevel!.sceneName);
        Frames(2);
    }

    public T Find<T>() where T : class => Host.Scenes.FindFirst<T>(includeInactive: true)!;

    public void Frames(int n, float dt = 0.02f) => Host.StepFrames(n, dt);

    /// <summary>Presses and releases the mouse over the middle of the button.</summary>
    public void Click(Component target)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.SetMouse(at, true);
        Frames(1);
        Input.SetMouse(at, false);
        Frames(2);
    }

    public string Scene => Host.Scenes.ActiveScene.Name;

    public void Dispose() => World.Dispose();
}
