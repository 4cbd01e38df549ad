/*
 * Checks how ThreadUtils moves work between the main thread and the pool. RunOnThreadPool is
 * called inside a Host.EnterMain scope, then Host.RunUntil steps frames until the returned task
 * ends, because the caller's continuation is carried out on main while frames run. The other
 * direction, RunOnMainThread, is checked from main, where the action runs at once, and from a
 * worker, where it waits for a frame. Failures are read from the task or, for RunOnMainThread,
 * from the early beacons that ReportedModules filters.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

public sealed class ThreadPoolWorkTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private Host Host => scope.Host;

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Keeps the early beacons with the exception-error name and returns the module of each, so an
    /// empty array means that no failure was reported and the length tells how often one was.
    /// </summary>
    private static string[] ReportedModules() => TA.PeekEarlyBeacons()
        .Where(b => b.Name == TA.logs_exception_error).Select(b => ((TA.ReportData)b.Data!).module).ToArray();

    [Fact]
    public void RunOnThreadPool_RunsOffMain_AndTheCallerResumesOnMain()
    {
        bool funcOnMain = true, resumedOnMain = false;
        int result = 0;
        async Task Caller()
        {
            result = await ThreadUtils.RunOnThreadPool(() =>
            {
                funcOnMain = ThreadUtils.IsMainThread();
                return 42;
            });
            resumedOnMain = ThreadUtils.IsMainThread();
        }
        Task t;
        // The scope covers just the synchronous part of Caller, up to its first await. What
        // follows the await runs later, during the frames of RunUntil.
        using (Host.EnterMain()) t = Caller();
        Host.RunUntil(t, maxFrames: 100000, dt: 0.001f);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.False(funcOnMain);
        Assert.True(resumedOnMain);
        Assert.Equal(42, result);
    }

    private static int Explode() => throw new InvalidOperationException("parse failed");

    [Fact]
    public void RunOnThreadPool_Failure_IsTheSameObject_WithItsOwnStack_OnMain()
    {
        Exception? caught = null;
        bool onMain = false;
        async Task Caller()
        {
            try
            {
                await ThreadUtils.RunOnThreadPool(Explode);
            }
            catch (Exception e)
            {
                caught = e;
                onMain = ThreadUtils.IsMainThread();
            }
        }
        Task t;
        using (Host.EnterMain()) t = Caller();
        Host.RunUntil(t, maxFrames: 100000, dt: 0.001f);
        Assert.IsType<InvalidOperationException>(caught);
        // The exception was thrown on another thread, yet its trace still names Explode, so
        // awaiting it must not replace the stack with that of the caller.
        Assert.Contains(nameof(Explode), caught!.StackTrace);
        Assert.True(onMain);
        Assert.Empty(ReportedModules());
    }

    [Fact]
    public void RunOnThreadPool_NamedSection_IsBookedAlsoWhenTheFunctionFails()
    {
        // One step and one flush drain the stats gathered so far, so that the next flush holds
        // what this test books.
        Host.Step(0.02f);
        ProfilingUtils.FlushProfilingStats();
        Task t;
        using (Host.EnterMain()) t = ThreadUtils.RunOnThreadPool(Explode, name: "Json.parse");
        Host.RunUntil(t, maxFrames: 100000, dt: 0.001f);
        Assert.True(t.IsFaulted);
        Assert.Contains(ProfilingUtils.FlushProfilingStats()!.counts.Keys, k => k.StartsWith("Json.parse", StringComparison.Ordinal));

        // Without a name and without a worker nothing is booked. The flush above has already
        // emptied the counts, so the next one must come back empty.
        Assert.True(ThreadUtils.RunOnThreadPool(() => 1, runOnWorkerThread: false).IsCompletedSuccessfully);
        Assert.Empty(ProfilingUtils.FlushProfilingStats()!.counts);
    }

    [Fact]
    public void RunOnThreadPool_WithoutWorker_RunsHereAndHasEndedOnReturn()
    {
        int thread = -1;
        Task<int> t = ThreadUtils.RunOnThreadPool(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            return 7;
        }, runOnWorkerThread: false);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // The exception does not leave the call itself: it is stored in the returned task, where
        // AggregateException wraps it.
        Task failed = ThreadUtils.RunOnThreadPool(() => throw new FormatException(), runOnWorkerThread: false);
        Assert.IsType<FormatException>(failed.Exception!.InnerException);
    }

    [Fact]
    public void RunOnMainThread_OnMain_RunsBeforeReturning_AndReportsItsFailureOnce()
    {
        int ran = 0;
        ThreadUtils.RunOnMainThread(() => ran++);
        Assert.Equal(1, ran);
        ThreadUtils.RunOnMainThread(() => throw new InvalidOperationException("x"));
        // The module is made of the calling file's stem and the calling member. A one-element list
        // also proves that the failure was reported a single time and did not reach the caller.
        Assert.Equal([$"{nameof(ThreadPoolWorkTests)}.{nameof(RunOnMainThread_OnMain_RunsBeforeReturning_AndReportsItsFailureOnce)}"], ReportedModules());
    }

    [Fact]
    public void RunOnMainThread_FromAWorker_RunsAtTheNextFrameOnMain()
    {
        int thread = -1;
        var posted = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            ThreadUtils.RunOnMainThread(() => thread = Environment.CurrentManagedThreadId);
            posted.Set();
        });
        // The event is set after the action was posted, so once the wait returns the action is
        // queued. The thread is still -1 until Step runs a frame.
        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(-1, thread);
        Host.Step(0.02f);
        Assert.Equal(Host.MainThreadId, thread);
    }
}
