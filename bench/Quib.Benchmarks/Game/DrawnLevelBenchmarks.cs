using BenchmarkDotNet.Attributes;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Game;

/// <summary>
/// One drawn frame of the lobby and of Level-1 at their start views in a 1280x720 window, the game's own work
/// included: round primitives at the level of detail their screen size needs, against every one at full detail (the
/// baseline; the frame as it was before levels of detail). Goal: the frame at least twice as fast (ratio 0.5 or
/// less). The set-up prints the triangles drawn each way. Needs an X display (run under xvfb-run -a).
/// </summary>
[MemoryDiagnoser]
public class DrawnLevelBenchmarks
{
    private Host host = null!;
    private RenderModule render = null!;

    [Params("Lobby", "Level-1")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        GameWindow.Open(1280, 720, "Quib benchmark");
        host = StartView(Scene, h => render = h.AddModule(new RenderModule()));
        foreach (bool levels in new[] { false, true })
        {
            render.MeshDetailLevels = levels;
            host.StepFrames(3, 1f / 60f);
            Console.WriteLine($"// {Scene}, detail levels {(levels ? "on" : "off")}: {render.MeshTriangles} triangles, {render.MeshDrawCalls} draw calls");
        }
    }

    /// <summary>The lobby or a level as the game shows it first, with <paramref name="modules"/> added before the load.</summary>
    internal static Host StartView(string scene, Action<Host> modules)
    {
        Host host = LevelPlayBenchmarks.Start(keepHud: true, modules, run: false);
        if (scene == "Lobby")
            using (host.EnterMain())
                host.Scenes.LoadScene(GameData.LobbySceneName);
        host.StepFrames(30, 1f / 60f);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameWindow.Close();
    }

    [Benchmark(Baseline = true)]
    public void FullDetailFrame()
    {
        render.MeshDetailLevels = false;
        host.Step(1f / 60f);
    }

    [Benchmark]
    public void DetailLevelsFrame()
    {
        render.MeshDetailLevels = true;
        host.Step(1f / 60f);
    }
}
