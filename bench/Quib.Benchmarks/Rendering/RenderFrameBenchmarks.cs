using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Quib.Benchmarks.Rendering;

/// <summary>
/// One drawn frame in steady state: a lit, textured ground, 400 lit cubes on one material in view, 8 see-through
/// spheres, debug wire boxes and a text overlay. The baseline draws the same scene with plain raylib calls (same
/// window, same shader source, one <c>DrawMesh</c> per object). Goal: the engine's frame at most 1.3 times the
/// baseline, 0 bytes allocated. Needs an X display (run under xvfb-run -a); the time is the software rasteriser's
/// on CI machines, a GPU's on desktops.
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
        using (host.EnterMain())
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 12, -25);
            cam.Transform.LookAt(Vector3.Zero);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = QuaternionX.Euler(50, -30, 0);
            var ground = new GameObject("ground").AddComponent<MeshRenderer>();
            ground.Primitive = PrimitiveType.Plane;
            ground.Transform.LocalScale = new Vector3(5, 1, 5);
            ground.SharedMaterial = new Material { MainTexture = Texture2D.Solid(Color.Green, 8, 8), MainTextureScale = new Vector2(20, 20) };
            var shared = new Material { Color = new Color(0.8f, 0.4f, 0.3f) };
            for (int i = 0; i < 400; i++)
            {
                var r = new GameObject("cube" + i).AddComponent<MeshRenderer>();
                r.SharedMaterial = shared;
                r.Transform.Position = new Vector3(i % 20 - 10, 0.5f, i / 20 - 10);
                r.Transform.LocalScale = Vector3.One * 0.6f;
            }
            var glass = new Material { Color = Color.Cyan.WithAlpha(0.4f) };
            for (int i = 0; i < 8; i++)
            {
                var r = new GameObject("glass" + i).AddComponent<MeshRenderer>();
                r.Primitive = PrimitiveType.Sphere;
                r.SharedMaterial = glass;
                r.Transform.Position = new Vector3(i * 2 - 8, 2, 0);
            }
        }
        render.AddDebugDraw(() =>
        {
            for (int i = 0; i < 20; i++) Draw3D.WireBox(new Vector3(i - 10, 0.5f, -10), Vector3.One * 0.7f, Quaternion.Identity, Color.Yellow);
        });
        render.AddOverlay(0, () => Draw2D.Text(null, "Quib benchmark", new Vector2(10, 10), 20, Color.White));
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
