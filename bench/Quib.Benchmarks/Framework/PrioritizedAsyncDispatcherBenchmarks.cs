using BenchmarkDotNet.Attributes;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks.Framework;

/// <summary>
/// What the request dispatcher adds to each request: 1,000 jobs handed to it with a free slot (limit 10, priority 5:
/// an idle dispatcher starts each inside the call), past the queue (priority 0), or queued while the one slot is
/// held and all started when it frees, against awaiting the same jobs directly. Two kinds of job: one that ends at
/// once (the dispatcher's own cost against a bare await), and one that ends later, as a request does (its task is
/// completed by the caller after the hand-in, so the dispatched road also pays for hearing of the end; its baseline
/// is the same job awaited directly). Nothing is polled.
/// </summary>
[MemoryDiagnoser]
public class PrioritizedAsyncDispatcherBenchmarks
{
    private const int Jobs = 1000;
    private static readonly Func<Task> Job = () => Task.CompletedTask;
    private readonly Func<Task> laterJob;
    private TaskCompletionSource pending = new();
    private Host host = null!;
    private PrioritizedAsyncDispatcher dispatcher = null!;
    private PrioritizedAsyncDispatcher held = null!;
    private readonly Task[] waiters = new Task[Jobs];

    public PrioritizedAsyncDispatcherBenchmarks() => laterJob = () => (pending = new TaskCompletionSource()).Task;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        dispatcher = new PrioritizedAsyncDispatcher(10);
        held = new PrioritizedAsyncDispatcher(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "await 1,000 jobs directly")]
    public async Task Direct()
    {
        for (int i = 0; i < Jobs; i++) await Job();
    }

    [Benchmark(Description = "1,000 jobs with a free slot")]
    public async Task Queued()
    {
        for (int i = 0; i < Jobs; i++) await dispatcher.EnqueueAndWait(Job, 5);
    }

    [Benchmark(Description = "1,000 jobs queued behind a held slot")]
    public async Task QueuedBehind()
    {
        held.MarkExternalActiveTaskStarted();
        for (int i = 0; i < Jobs; i++) waiters[i] = held.EnqueueAndWait(Job, 5);
        held.MarkExternalActiveTaskEnded();
        for (int i = 0; i < Jobs; i++) await waiters[i];
    }

    [Benchmark(Description = "1,000 jobs past the queue (priority 0)")]
    public async Task Bypassing()
    {
        for (int i = 0; i < Jobs; i++) await dispatcher.EnqueueAndWait(Job, 0);
    }

    [Benchmark(Description = "await 1,000 jobs that end later directly")]
    public async Task DirectLater()
    {
        for (int i = 0; i < Jobs; i++)
        {
            Task t = laterJob();
            pending.SetResult();
            await t;
        }
    }

    [Benchmark(Description = "1,000 jobs that end later with a free slot")]
    public async Task QueuedLater()
    {
        for (int i = 0; i < Jobs; i++)
        {
            Task t = dispatcher.EnqueueAndWait(laterJob, 5);
            pending.SetResult();
            await t;
        }
    }
}
