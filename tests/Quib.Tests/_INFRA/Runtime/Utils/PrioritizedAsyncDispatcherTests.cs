/*
 * Pins down when PrioritizedAsyncDispatcher starts a job, in which order, on which thread, and
 * where a failure goes. Jobs built by Job stay open until the test completes their gate, so a test
 * controls when each slot frees and then reads the start order from the started list. On the main
 * thread the dispatcher reacts inside the call that frees a slot, which is why most tests assert
 * straight afterwards. Tests that involve a worker thread have to pump frames with RunUntil,
 * because the next queued start is handed back to the main thread.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

/// <summary>
/// xUnit builds a new instance for each test case, so the scope, the start list and the gates are
/// not shared between cases.
/// </summary>
public sealed class PrioritizedAsyncDispatcherTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    /// <summary>
    /// A plain List without locking: the tests that run jobs on worker threads record into locals
    /// of their own instead.
    /// </summary>
    private readonly List<string> started = new();
    /// <summary>
    /// An entry appears only once its job has started, so opening the gate of a job that is still
    /// waiting throws KeyNotFoundException. Names must be unique within a test, or the later gate
    /// replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource> gates = new();

    public void Dispose() => scope.Dispose();

    /// <summary>A job that records its start and runs until its gate is opened.</summary>
    private Func<Task> Job(string name) => () =>
    {
        started.Add(name);
        // Created without RunContinuationsAsynchronously, so continuations can run inside
        // SetResult. The asserts that directly follow a SetResult rely on this; with asynchronous
        // continuations they would race the dispatcher.
        var gate = new TaskCompletionSource();
        gates[name] = gate;
        return gate.Task;
    };

    /// <summary>
    /// Keeps the order of reporting, so a test can check both which method reported a failure and
    /// when.
    /// </summary>
    private static string[] ReportedModules() => TA.PeekEarlyBeacons()
        .Where(b => b.Name == TA.logs_exception_error).Select(b => ((TA.ReportData)b.Data!).module).ToArray();

    [Fact]
    public void ZeroLimit_RunsEveryJobInsideTheCall()
    {
        // A limit of 0 means no limit: both jobs start inside their own call, and both still count
        // as active.
        var d = new PrioritizedAsyncDispatcher(0);
        Task a = d.EnqueueAndWait(Job("a"), 5);
        Task b = d.EnqueueAndWait(Job("b"), 9);
        Assert.Equal(["a", "b"], started);
        Assert.Equal(2, d.ActiveTasksCount);
        gates["a"].SetResult();
        Assert.True(a.IsCompletedSuccessfully);
        Assert.False(b.IsCompleted);
        Assert.Equal(1, d.ActiveTasksCount);
    }

    [Fact]
    public void LimitOne_StartsByPriorityThenArrival_AsEachJobEnds()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        Task running = d.EnqueueAndWait(Job("first"), 3);
        Task p5a = d.EnqueueAndWait(Job("5a"), 5);
        Task p2 = d.EnqueueAndWait(Job("2"), 2);
        Task p5b = d.EnqueueAndWait(Job("5b"), 5);
        Task neg = d.EnqueueAndWait(Job("-1"), -1);
        // "first" has priority 3 yet starts ahead of the lower numbers, because the slot was free
        // when it arrived. Priority orders only the jobs that are waiting. A negative priority
        // waits as well; it does not bypass the limit as 0 does.
        Assert.Equal(["first"], started);

        // Each completed gate frees the only slot and the next job takes it before SetResult
        // returns, so the count reads 1 every time. Lower numbers go first, and the two jobs of
        // priority 5 keep their arrival order.
        foreach (string next in new[] { "first", "-1", "2", "5a" })
        {
            gates[next].SetResult();
            Assert.Equal(1, d.ActiveTasksCount);
        }
        Assert.Equal(["first", "-1", "2", "5a", "5b"], started);
        Assert.True(running.IsCompletedSuccessfully && neg.IsCompletedSuccessfully && p2.IsCompletedSuccessfully && p5a.IsCompletedSuccessfully);
        Assert.False(p5b.IsCompleted);
    }

    [Fact]
    public void PriorityZero_StartsAtOnceAboveTheLimit()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        _ = d.EnqueueAndWait(Job("queued"), 5);
        // Priority 0 skips the limit but not the count, so the active count rises to 2 under a
        // limit of 1.
        _ = d.EnqueueAndWait(Job("urgent"), 0);
        Assert.Equal(["queued", "urgent"], started);
        Assert.Equal(2, d.ActiveTasksCount);
    }

    [Fact]
    public void WorkerThreadCall_RunsAtOnceOnThatThread()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        // Holds the only slot, so a job that went through the queue could not start while this
        // test runs.
        _ = d.EnqueueAndWait(Job("busy"), 5);
        int jobThread = -1, callThread = -1;
        Task t = Task.Run(() =>
        {
            callThread = Environment.CurrentManagedThreadId;
            // A call from outside the main thread bypasses the queue and runs the job on the
            // calling thread, whatever its priority.
            return d.EnqueueAndWait(() =>
            {
                jobThread = Environment.CurrentManagedThreadId;
                return Task.CompletedTask;
            }, 5);
        });
        scope.Host.RunUntil(t, maxFrames: 100000, dt: 0.001f);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(callThread, jobThread);
        Assert.NotEqual(scope.Host.MainThreadId, jobThread);
    }

    [Fact]
    public void LimitReached_EnqueueStartsNothing_UntilAQueuedJobEnds()
    {
        var d = new PrioritizedAsyncDispatcher(2);
        _ = d.EnqueueAndWait(Job("a"), 5);
        _ = d.EnqueueAndWait(Job("b"), 5);
        _ = d.EnqueueAndWait(Job("c"), 5);
        Assert.Equal(["a", "b"], started);
        // The later of the two running jobs ends first, showing that any freed slot will do.
        gates["b"].SetResult();
        Assert.Equal(["a", "b", "c"], started);
    }

    [Fact]
    public void JobsEnqueuedWhileAJobStarts_AllStartWithinTheLimit()
    {
        var d = new PrioritizedAsyncDispatcher(3);
        _ = d.EnqueueAndWait(() =>
        {
            started.Add("outer");
            _ = d.EnqueueAndWait(Job("x"), 5);
            _ = d.EnqueueAndWait(Job("y"), 5);
            _ = d.EnqueueAndWait(Job("z"), 5);
            started.Add("outer returns");
            // This task never completes, so the outer job keeps one of the three slots. x and y
            // fill the other two, and z has to wait until x ends.
            return new TaskCompletionSource().Task;
        }, 5);
        // They wait for the job that handed them in to have started, even with the dispatcher idle before it.
        Assert.Equal(["outer", "outer returns", "x", "y"], started);
        gates["x"].SetResult();
        Assert.Equal(["outer", "outer returns", "x", "y", "z"], started);
    }

    [Fact]
    public void QueuedFailure_ReachesTheWaiter_AndTheQueueMovesOn()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        Task first = d.EnqueueAndWait(Job("first"), 5);
        var boom = new InvalidOperationException("boom");
        Task failing = d.EnqueueAndWait(() => Task.FromException(boom), 5);
        // Throws while being started instead of returning a faulted task; the waiter must see both
        // kinds of failure alike.
        Task throwing = d.EnqueueAndWait(() => throw new ArgumentException("sync"), 5);
        Task after = d.EnqueueAndWait(Job("after"), 5);
        var late = new TimeoutException("late");
        // One call drives the whole chain: the first job fails and frees the slot, the next two
        // fail as they start, and "after" then takes the slot and holds it.
        gates["first"].SetException(late);
        Assert.Same(late, first.Exception!.InnerException);
        Assert.Same(boom, failing.Exception!.InnerException);
        Assert.IsType<ArgumentException>(throwing.Exception!.InnerException);
        Assert.Equal(["first", "after"], started);
        Assert.False(after.IsCompleted);
        Assert.Equal(1, d.ActiveTasksCount);
        // A caller that holds the task from EnqueueAndWait receives the exception itself, so
        // nothing is reported as a beacon.
        Assert.Empty(ReportedModules());
    }

    [Fact]
    public void QueuedCancellation_ReachesTheWaiterAsCancelled()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        _ = d.EnqueueAndWait(Job("first"), 5);
        Task cancelled = d.EnqueueAndWait(() => Task.FromCanceled(new CancellationToken(true)), 5);
        gates["first"].SetResult();
        // The waiter's task ends as cancelled, not as faulted with a cancellation exception
        // inside.
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void Enqueue_ReportsQueuedFailures_AndBypassingOnes()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        _ = d.EnqueueAndWait(Job("first"), 5);
        // Enqueue returns no task to observe, so the dispatcher has to report failures itself, and
        // a cancellation counts as one.
        d.Enqueue(() => Task.FromCanceled(new CancellationToken(true)), 5);
        d.Enqueue(Job("fails later"), 5);
        d.Enqueue(() => Task.FromException(new InvalidOperationException("bypass")), 0);
        gates["first"].SetResult();
        gates["fails later"].SetException(new InvalidOperationException("late"));
        // The bypassing job was enqueued last but is reported first: it failed inside its own
        // call, while the other two were still queued behind "first".
        Assert.Equal(["PrioritizedAsyncDispatcher.Enqueue", "PrioritizedAsyncDispatcher.StartTryExecuteNext",
            "PrioritizedAsyncDispatcher.StartTryExecuteNext"], ReportedModules());
        Assert.Equal(0, d.ActiveTasksCount);
    }

    [Fact]
    public void LoweredLimit_StartsNothingUntilBelowIt()
    {
        var d = new PrioritizedAsyncDispatcher(10);
        for (int i = 0; i < 5; i++) _ = d.EnqueueAndWait(Job("r" + i), 5);
        // Lowering the limit stops nothing that already runs. Five jobs are active; three endings
        // leave two, which still equals the limit, and only the fourth ending opens a slot.
        d.Concurrency = 2;
        _ = d.EnqueueAndWait(Job("waiting"), 5);
        for (int i = 0; i < 3; i++) gates["r" + i].SetResult();
        Assert.DoesNotContain("waiting", started);
        gates["r3"].SetResult();
        Assert.Contains("waiting", started);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void LimitChangedToAllowMore_StartsEveryWaitingJobAtOnce(int limit)
    {
        var d = new PrioritizedAsyncDispatcher(1);
        _ = d.EnqueueAndWait(Job("a"), 5);
        _ = d.EnqueueAndWait(Job("b"), 5);
        _ = d.EnqueueAndWait(Job("c"), 5);
        // The setter itself starts the waiting jobs; no job has to end and none has to be
        // enqueued. 0 lifts the limit, and 3 is just enough for all of them.
        d.Concurrency = limit;
        Assert.Equal(["a", "b", "c"], started);
        Assert.Equal(3, d.ActiveTasksCount);
    }

    [Fact]
    public void JobQueuedBehindAnExternalMark_StartsBeforeJobsThatBypassUnderANewLimit()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        // The mark takes the only slot without any job, so "queued" has to wait although nothing
        // was started.
        d.MarkExternalActiveTaskStarted();
        _ = d.EnqueueAndWait(Job("queued"), 5);
        // With no limit, a new job would start inside its own call and could overtake the waiting
        // one, so the queue must be served first.
        d.Concurrency = 0;
        _ = d.EnqueueAndWait(Job("new"), 5);
        Assert.Equal(["queued", "new"], started);
    }

    [Fact]
    public void ExternalMarks_CountAgainstTheLimit()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        d.MarkExternalActiveTaskStarted();
        _ = d.EnqueueAndWait(Job("a"), 5);
        Assert.Empty(started);
        d.MarkExternalActiveTaskEnded();
        // "a" holds the slot once the mark is lifted, so "b" stays queued.
        _ = d.EnqueueAndWait(Job("b"), 5);
        Assert.Equal(["a"], started);
    }

    [Fact]
    public void SlotFreedByWorkOutsideTheQueue_StartsTheWaitingJob()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        _ = d.EnqueueAndWait(Job("urgent"), 0);
        _ = d.EnqueueAndWait(Job("waits for urgent"), 5);
        d.MarkExternalActiveTaskStarted();
        // The urgent job and the external mark make two active under a limit of 1. Ending the job
        // leaves one, which still fills the limit, so the waiting job needs the mark to end too.
        gates["urgent"].SetResult();
        Assert.Equal(["urgent"], started);
        d.MarkExternalActiveTaskEnded();
        Assert.Equal(["urgent", "waits for urgent"], started);

        // A bypassing job that ends on a worker hands the start to the main thread.
        var worker = new TaskCompletionSource();
        Task offMain = Task.Run(() => d.EnqueueAndWait(() => worker.Task, 5));
        scope.Host.RunUntil(() => d.ActiveTasksCount == 2, maxFrames: 100000, dt: 0.001f);
        int startThread = -1;
        _ = d.EnqueueAndWait(() =>
        {
            startThread = Environment.CurrentManagedThreadId;
            return Task.CompletedTask;
        }, 5);
        // Two jobs are active here, this one and the one started from the worker. Ending this one
        // leaves the limit filled, so the start thread is still -1.
        gates["waits for urgent"].SetResult();
        Assert.Equal(-1, startThread);
        Task ended = Task.Run(() => worker.SetResult());
        scope.Host.RunUntil(() => ended.IsCompleted && offMain.IsCompleted && startThread != -1, maxFrames: 100000, dt: 0.001f);
        Assert.Equal(scope.Host.MainThreadId, startThread);
    }

    [Fact]
    public void QueuedJobEndingOnAWorker_HandsTheNextStartToTheMainThread()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        var worker = new TaskCompletionSource();
        _ = d.EnqueueAndWait(() => worker.Task, 5);
        int nextThread = -1;
        Task next = d.EnqueueAndWait(() =>
        {
            nextThread = Environment.CurrentManagedThreadId;
            return Task.CompletedTask;
        }, 5);
        // Completing the source from the pool lets the dispatcher's follow-up run there. The next
        // job must still start on the main thread, which happens while RunUntil steps frames.
        Task ended = Task.Run(() => worker.SetResult());
        scope.Host.RunUntil(() => ended.IsCompleted && next.IsCompleted, maxFrames: 100000, dt: 0.001f);
        Assert.True(next.IsCompletedSuccessfully);
        Assert.Equal(scope.Host.MainThreadId, nextThread);
    }

    [Fact]
    public void MadeUnderAnEndedHost_AJobEndingOnAWorker_StillHandsTheNextStartToTheMainThread()
    {
        // The shared dispatcher is made by whichever run sends first.
        PrioritizedAsyncDispatcher d;
        // The dispatcher outlives the host it was made under. If it kept that host for its
        // handovers, the next start would be sent to a host that no longer runs, and this test
        // would stop at its frame limit.
        using (var earlier = new Engine.Host())
        {
            using Engine.Host.MainScope entered = earlier.EnterMain();
            d = new PrioritizedAsyncDispatcher(1);
        }
        using Engine.Host.MainScope back = scope.Host.EnterMain();
        var worker = new TaskCompletionSource();
        _ = d.EnqueueAndWait(() => worker.Task, 5);
        Task next = d.EnqueueAndWait(() => Task.CompletedTask, 5);

        Task ended = Task.Run(() => worker.SetResult());
        scope.Host.RunUntil(() => ended.IsCompleted && next.IsCompleted, maxFrames: 100000, dt: 0.001f);

        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void JobsOfAnEndedHost_GiveUpTheirSlots_AndItsQueuedJobsNeverStart()
    {
        var d = new PrioritizedAsyncDispatcher(1);
        Task behind;
        // When the block ends, the host is gone with one job still running and one still queued.
        // By the time "next" is enqueued under the other host, the slot is free again and the
        // queued waiter is cancelled.
        using (var ended = new Engine.Host())
        {
            using Engine.Host.MainScope entered = ended.EnterMain();
            _ = d.EnqueueAndWait(Job("stuck"), 5);
            behind = d.EnqueueAndWait(Job("behind"), 5);
        }
        using Engine.Host.MainScope back = scope.Host.EnterMain();
        _ = d.EnqueueAndWait(Job("next"), 5);

        Assert.Equal(["stuck", "next"], started);
        Assert.True(behind.IsCanceled);
        // The forgotten job ending late must not free a slot twice.
        gates["stuck"].SetResult();
        // The one active job is "next". Had the late ending lowered the count to 0, "after" would
        // start beside it and break the limit.
        Assert.Equal(1, d.ActiveTasksCount);
        _ = d.EnqueueAndWait(Job("after"), 5);
        Assert.DoesNotContain("after", started);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 300)]
    public void JobsEndingAtOnce_AllocateAtMostTheirBudget(bool behindAHeldSlot, int maxBytesPerJob)
    {
        const int jobs = 1000;
        var d = new PrioritizedAsyncDispatcher(1);
        // One shared delegate and a waiters array made up front keep the test's own allocations
        // out of the measurement.
        Func<Task> job = () => Task.CompletedTask;
        var waiters = new Task[jobs];
        long Round()
        {
            // Counts this thread only, so it covers the jobs because they start and end inside
            // these calls.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Holding the only slot forces the jobs through the queue; lifting the mark runs them
            // all before the call returns.
            if (behindAHeldSlot) d.MarkExternalActiveTaskStarted();
            for (int i = 0; i < jobs; i++) waiters[i] = d.EnqueueAndWait(job, 5);
            if (behindAHeldSlot) d.MarkExternalActiveTaskEnded();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(waiters, w => Assert.True(w.IsCompletedSuccessfully));
            return bytes;
        }
        Round(); // the queue grows once
        // Integer division: a budget of 0 tolerates up to 999 bytes for the whole round, but not
        // one allocation per job.
        Assert.InRange(Round() / jobs, 0, maxBytesPerJob);
        Assert.Equal(0, d.ActiveTasksCount);
    }
}
