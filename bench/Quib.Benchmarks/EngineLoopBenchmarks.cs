using BenchmarkDotNet.Attributes;
using Engine;

namespace Quib.Benchmarks;

/// <summary>
/// The engine loop in steady state: 1,000, 10,000 or 100,000 active behaviours with a per-frame and a physics-step
/// callback, one physics step per frame, nothing else pending. The baseline makes the same calls on the same
/// behaviours as plain virtual calls from an array, so the ratio is the loop's overhead per component and callback;
/// before measuring, both roads count the same calls. The second reference makes them on small objects packed in
/// memory (what the calls cost without the engine's object layout). Goal: the engine frame at most 1.5x the plain
/// calls at every size, and 0 bytes allocated for the frame. The baseline's array is typed as the base class, so that
/// its calls stay virtual calls.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineLoopBenchmarks
{
    [Params(1000, 10000, 100000)]
    public int Components { get; set; }

    // One physics step per frame at the default fixed step.
    private const float FrameSeconds = 0.02f;
    private Host host = null!;
    private PlainBase[] plain = null!;
    // Typed as the base class: an array of the sealed Counter type lets the JIT turn the baseline's calls into
    // inlined increments, which is not what the engine loop can do with behaviours of any type.
    private Behaviour[] behaviours = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        host = new Host();
        using (host.EnterMain())
        {
            behaviours = new Behaviour[Components];
            for (int i = 0; i < Components; i++) behaviours[i] = new GameObject("c" + i).AddComponent<Counter>();
        }
        // Start calls and the lists' first flush happen in the first frames.
        host.StepFrames(10, FrameSeconds);
        plain = new PlainBase[Components];
        for (int i = 0; i < Components; i++) plain[i] = new PlainCounter();
        long before = Calls();
        BehaviourVirtualCalls();
        long direct = Calls() - before;
        EngineFrame();
        long engine = Calls() - before - direct;
        if (direct != engine || direct != 2L * Components) throw new InvalidOperationException($"the roads differ: {direct} vs {engine} calls");
    }

    private long Calls()
    {
        long sum = 0;
        foreach (Behaviour b in behaviours) sum += ((Counter)b).Count;
        return sum;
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
