using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// One drawn frame in steady state: a lit, textured ground, 400 lit cubes on one material in view, 8 see-through
/// spheres, debug wire boxes and a text overlay. The baseline draws the same picture with plain raylib calls (same
/// window, same shader source and uniforms, one <c>DrawMesh</c> per object); a window test holds the two screenshots
/// equal. Goal: the engine's frame at most 1.1 times the baseline, 0 bytes allocated. Needs an X display (run under
/// xvfb-run -a); the time is the software rasteriser's on CI machines, a GPU's on desktops.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private Host host = null!;
    private PlainRaylibScene plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        GameWindow.Open(1280, 720, "Quib benchmark");
        host = new Host();
        RenderModule render = host.AddModule(new RenderModule { DebugDraw = true });
        BenchScenes.DrawnFrame(host, render);
        host.StepFrames(10);
        plain = new PlainRaylibScene();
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
