using BenchmarkDotNet.Attributes;
using _Quib.Scripts;
using Engine;
using Morlix.Configuration;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Game;

/// <summary>
/// A level played headless as the lobby starts it (configuration ready, game data with the level list, the level
/// selected): one operation is 60 s of game time, 3,000 frames of one 0.02 s physics step, the character running
/// along the first segment. The baseline plays the same level with its HUD and timer removed, so the ratio is what
/// the HUD and timer add; real time divided by the mean is how much faster than real time the level simulates (the
/// goal is 200 or more). The timer rewrites its label's characters once a second without making a string, so the
/// allocated column reads 0 for both.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBenchmarks
{
    private const int Frames = 3000;
    private const float Dt = 0.02f;

    private Host withHud = null!, withoutHud = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        withHud = Start(keepHud: true);
        withoutHud = Start(keepHud: false);
    }

    /// <param name="modules">Adds modules (e.g. rendering) before the level loads.</param>
    /// <param name="run">Runs the character along for 200 frames after the load; false leaves the start view.</param>
    internal static Host Start(bool keepHud, Action<Host>? modules = null, bool run = true)
    {
        _ = typeof(QuibberAdvancedWalkerController).Assembly;
        TServices.ResetForTests();
        PlayerData.ResetForTests();
        var host = new Host();
        modules?.Invoke(host);
        using (host.EnterMain())
        {
            var config = new GameObject("Config").AddComponent<SpecificConfigService>();
            config.GameObject.DontDestroyOnLoad();
            TServices.Register(config);
            config.CallPreInit();
            TServices.PreInitDone(config);
            var data = new GameObject("Game Data").AddComponent<GameData>();
            data.Enabled = false;
            data.GameObject.DontDestroyOnLoad();
            data.allLevelData = [host.Resources.Load<LevelDataAsset>("levels/Level-1")!];
            GameData.instance = data;
            PlayerData.SetActiveLevelIndex(0);
            host.LoadFirstScene("Level-1");
            if (!keepHud)
            {
                EngineObject.DestroyImmediate(host.Scenes.FindFirst<GameHUD>()!.GameObject);
                EngineObject.DestroyImmediate(host.Scenes.FindFirst<LevelTimer>()!);
            }
        }
        if (!run) return host;
        ((ScriptedInput)host.Input.Source!).Press(Key.W);
        host.StepFrames(200, Dt);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        withHud.Dispose();
        withoutHud.Dispose();
    }

    [Benchmark(Baseline = true, Description = "60 s of the level without HUD and timer")]
    public void WithoutHud() => withoutHud.StepFrames(Frames, Dt);

    [Benchmark(Description = "60 s of the level with HUD and timer")]
    public void WithHud() => withHud.StepFrames(Frames, Dt);
}

/// <summary>
/// Loading the level scene and running its first frame (the first segment built, the character placed, the HUD
/// laid out), against the plain JSON library reading the same scene file into a document tree; the goal is 100 ms
/// or less for the load.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private Host host = null!;
    private string file = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        host = LevelPlayBenchmarks.Start(keepHud: true);
        file = Path.Combine(host.AssetsRoot, "scenes", "Level-1.scene.json");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "JSON library: parse the scene file")]
    public object ParseScene() => Newtonsoft.Json.Linq.JToken.Parse(File.ReadAllText(file));

    [Benchmark(Description = "load the level and run its first frame")]
    public void LoadLevel()
    {
        host.Scenes.LoadScene("Level-1");
        host.Step(Dt);
    }

    [Benchmark(Description = "lobby, level, lobby (a frame each)")]
    public void LobbyLevelLobby()
    {
        host.Scenes.LoadScene(GameData.LobbySceneName);
        host.Step(Dt);
        host.Scenes.LoadScene("Level-1");
        host.Step(Dt);
        host.Scenes.LoadScene(GameData.LobbySceneName);
        host.Step(Dt);
    }

    private const float Dt = 0.02f;
}
