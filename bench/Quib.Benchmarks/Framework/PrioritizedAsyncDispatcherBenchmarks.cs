using BenchmarkDotNet.Attributes;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>
/// What the request dispatcher adds to each request: 1,000 jobs that end at once, run through the queue (limit 10,
/// priority 5) or past it (priority 0), against awaiting the same jobs directly. The queued path costs a counting
/// wrapper, a relay, a waiter and one wake per job; nothing is polled.
/// </summary>
[MemoryDiagnoser]
public class PrioritizedAsyncDispatcherBenchmarks
{
    private const int Jobs = 1000;
    private static readonly Func<Task> Job = () => Task.CompletedTask;
    private Host host = null!;
    private PrioritizedAsyncDispatcher dispatcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        dispatcher = new PrioritizedAsyncDispatcher(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "await 1,000 jobs directly")]
    public async Task Direct()
    {
        for (int i = 0; i < Jobs; i++) await Job();
    }

    [Benchmark(Description = "1,000 jobs through the queue")]
    public async Task Queued()
    {
        for (int i = 0; i < Jobs; i++) await dispatcher.EnqueueAndWait(Job, 5);
    }

    [Benchmark(Description = "1,000 jobs past the queue (priority 0)")]
    public async Task Bypassing()
    {
        for (int i = 0; i < Jobs; i++) await dispatcher.EnqueueAndWait(Job, 0);
    }
}
