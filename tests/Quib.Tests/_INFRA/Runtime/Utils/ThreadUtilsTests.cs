/*
 * Checks the main-thread queries and switches of ThreadUtils, and the ConcurrentSet beside them.
 * Worker-side calls go through FrameworkTestScope.OnWorker or Task.Run and leave their results in
 * captured locals, which are asserted back on the main thread. The scope supplies the host whose
 * frames run posted continuations, and the log that is searched for messages.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class ThreadUtilsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void IsMainThread_TrueOnTheHostsThread_FalseOnAWorker()
    {
        bool onWorker = true;
        FrameworkTestScope.OnWorker(() => onWorker = ThreadUtils.IsMainThread());
        Assert.True(ThreadUtils.IsMainThread());
        Assert.False(onWorker);
    }

    [Fact]
    public void AssertMainThread_OffTheMainThread_LogsOrThrows()
    {
        bool result = true;
        Exception? thrown = null;
        FrameworkTestScope.OnWorker(() =>
        {
            // With noException the failed check logs and returns false, otherwise it throws. The
            // single log entry expected below shows that the throwing form does not log as well.
            result = ThreadUtils.AssertMainThread("Save", noException: true);
            thrown = Record.Exception(() => ThreadUtils.AssertMainThread("Save"));
        });

        Assert.False(result);
        Assert.Equal(["Operation Save was executed from outside the main thread"], scope.Logs.Messages(LogLevel.Error));
        Assert.Equal("Operation Save was executed from outside the main thread", Assert.IsType<InvalidOperationException>(thrown).Message);
        Assert.True(ThreadUtils.AssertMainThread("Save"));
    }

    [Fact]
    public async Task SwitchToMainThread_CompletesAtOnceOnMain_ResumesOnMainFromAWorker()
    {
        MainThreadSwitch onMain = ThreadUtils.SwitchToMainThread();
        Assert.True(onMain.IsCompleted);
        // The awaited value tells whether the caller was on main already: true here, false for the
        // worker below, which had to be moved.
        Assert.True(await onMain);

        bool? switched = null;
        bool resumedOnMain = false;
        Task work = Task.Run(async () =>
        {
            switched = await ThreadUtils.SwitchToMainThread();
            resumedOnMain = ThreadUtils.IsMainThread();
        });
        // Frames run until the worker's continuation, posted to the main thread, has been taken there.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a lost continuation into a failed assertion instead of an endless
        // loop.
        while (!work.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            scope.Host.Step(0.001f);
            Thread.Yield();
        }

        Assert.True(work.IsCompletedSuccessfully);
        Assert.False(switched);
        Assert.True(resumedOnMain);
    }

    [Fact]
    public void ConcurrentSet_AddIsIdempotent_RemoveOfAbsentDoesNothing_EnumerationIsASnapshot()
    {
        var set = new ConcurrentSet<string>();
        set.Add("a");
        set.Add("a");
        set.Remove("a");
        set.Remove("b");
        Assert.Empty(set);

        set.Add("x");
        set.Add("y");
        using IEnumerator<string> e = set.GetEnumerator();
        // The enumerator was taken before Clear and must still yield both items. They are sorted
        // before comparing, since the set promises no order.
        set.Clear();
        var seen = new List<string>();
        while (e.MoveNext()) seen.Add(e.Current);
        Assert.Equal(["x", "y"], seen.Order());
        Assert.Throws<ArgumentNullException>(() => set.Add(null!));
    }
}
