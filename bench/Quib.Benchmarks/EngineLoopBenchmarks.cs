using BenchmarkDotNet.Attributes;
using Engine;

namespace Quib.Benchmarks;

/// <summary>
/// The engine loop in steady state: 1,000 active behaviours with a per-frame and a physics-step callback, one physics
/// step per frame, nothing else pending. The baseline makes the same 2,000 calls on the same behaviours as plain
/// virtual calls from an array, so the ratio is the loop's overhead per component and callback. The second reference
/// makes them on small objects packed in memory (what the calls cost without the engine's object layout). The
/// allocated column must read 0 bytes for the frame.
/// </summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    private const int Components = 1000;

    // One physics step per frame at the default fixed step.
    private const float FrameSeconds = 0.02f;
    private Host host = null!;
    private PlainBase[] plain = null!;
    private Counter[] behaviours = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        host = new Host();
        using (host.EnterMain())
        {
            behaviours = new Counter[Components];
            for (int i = 0; i < Components; i++) behaviours[i] = new GameObject("c" + i).AddComponent<Counter>();
        }
        // Start calls and the lists' first flush happen in the first frames.
        host.StepFrames(10, FrameSeconds);
        plain = new PlainBase[Components];
        for (int i = 0; i < Components; i++) plain[i] = new PlainCounter();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "virtual calls on the behaviours")]
    public void BehaviourVirtualCalls()
    {
        Behaviour[] b = behaviours;
        for (int i = 0; i < b.Length; i++) b[i].FixedUpdate();
        for (int i = 0; i < b.Length; i++) b[i].Update();
    }

    [Benchmark(Description = "virtual calls on packed objects")]
    public void PackedVirtualCalls()
    {
        PlainBase[] p = plain;
        for (int i = 0; i < p.Length; i++) p[i].FixedUpdate();
        for (int i = 0; i < p.Length; i++) p[i].Update();
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => host.Step(FrameSeconds);

    public sealed class Counter : Behaviour
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
        protected internal override void Update() => Count++;
    }

    public abstract class PlainBase
    {
        public abstract void FixedUpdate();
        public abstract void Update();
    }

    public sealed class PlainCounter : PlainBase
    {
        public int Count;
        public override void FixedUpdate() => Count++;
        public override void Update() => Count++;
    }
}
