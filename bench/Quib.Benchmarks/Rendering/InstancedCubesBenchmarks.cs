using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// 400 to 10,000 lit cubes of one material in view, nothing else, with the engine's instancing on and off. The
/// baseline draws the same picture with plain raylib and the engine's shader source: one <c>DrawMeshInstanced</c>
/// call, or one <c>DrawMesh</c> per cube; a window test holds the two screenshots equal. Goal: the engine's frame at
/// most 1.1 times the baseline at every size, 0 bytes allocated. Needs an X display (run under xvfb-run -a).
/// </summary>
[MemoryDiagnoser]
public class InstancedCubesBenchmarks
{
    private Host host = null!;
    private PlainCubes plain = null!;

    [Params(400, 4_000, 10_000)]
    public int Cubes { get; set; }

    [Params(true, false)]
    public bool Instanced { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        GameWindow.Open(1280, 720, "Quib benchmark");
        host = new Host();
        host.AddModule(new RenderModule { Instancing = Instanced });
        var grid = new CubeGrid(Cubes);
        BenchScenes.Cubes(host, grid);
        host.StepFrames(10);
        plain = new PlainCubes(grid, Instanced);
        for (int i = 0; i < 10; i++) plain.DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        host.Dispose();
        GameWindow.Close();
    }

    [Benchmark]
    public void DrawnFrame() => host.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void PlainRaylibFrame() => plain.DrawFrame();
}
