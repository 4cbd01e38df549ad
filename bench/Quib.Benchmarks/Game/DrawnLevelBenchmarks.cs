using BenchmarkDotNet.Attributes;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Game;

/// <summary>
/// One drawn frame of the lobby and of Level-1 at their start views in a 1280x720 window, the game's own work
/// included: round primitives at the level of detail their screen size needs and surfaces drawn with the lit stage
/// they need, against every one at full detail with the full lit shader (the baseline; the frame as it was before
/// levels of detail). Goal: the frame at least twice as fast (ratio 0.5 or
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
            for (int i = 0; i < 3; i++) Frame(host, render, levels);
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

    /// <summary>One frame drawn as today (<paramref name="today"/>) or as before levels of detail and lit stages.</summary>
    internal static void Frame(Host host, RenderModule render, bool today)
    {
        render.MeshDetailLevels = today;
        render.SurfaceStages = today;
        host.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void FullDetailFrame() => Frame(host, render, today: false);

    [Benchmark]
    public void DetailLevelsFrame() => Frame(host, render, today: true);
}
