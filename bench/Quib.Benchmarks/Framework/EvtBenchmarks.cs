using BenchmarkDotNet.Attributes;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>
/// What a named event adds to each invocation over a plain multicast delegate with the same three listeners: a count,
/// one read of the listener array and no allocation (measured: on a par with the delegate, nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class EvtBenchmarks
{
    private readonly Evt<int> evt = new("bench");
    private Action<int>? plain;
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 3; i++)
        {
            evt.AddListener(Add);
            plain += Add;
        }
    }

    private void Add(int v) => sum += v;

    [Benchmark(Baseline = true, Description = "multicast delegate, 3 listeners")]
    public void Plain() => plain!(1);

    [Benchmark(Description = "Evt<int>.Invoke, 3 listeners")]
    public void Named() => evt.Invoke(1);
}
