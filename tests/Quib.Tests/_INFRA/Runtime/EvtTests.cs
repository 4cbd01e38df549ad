/*
 * Checks Evt with zero, one and two arguments: calling listeners, counting invocations, replaying
 * the last one to a late listener, and warning about crowded events. A listener is either an
 * action or a function returning a Task. An action's exception comes out of Invoke, while a failed
 * Task is reported as a ta_exception beacon, which ReportModules reads back. The scope provides
 * the captured log for the warning test.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class EvtTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Gives the module named in each queued exception report, in queue order, so the last entry is
    /// the newest.
    /// </summary>
    private static string[] ReportModules() => TA.PeekEarlyBeacons().Where(b => b.Name == "ta_exception")
        .Select(b => ((TA.ReportData)b.Data!).module).ToArray();

    [Fact]
    public void Invoke_WithoutListeners_CountsAndKeepsTheArgument()
    {
        var evt = new Evt<string>("e", keepLastEvent: true);
        Assert.False(evt.EverInvoked);
        // Nobody is listening yet, but the call still counts and its argument is kept for the
        // listener added below.
        evt.Invoke("a");
        Assert.Equal(1, evt.InvokeCount);
        string? seen = null;
        evt.AddListener(s => seen = s, true);
        Assert.Equal("a", seen);
    }

    [Fact]
    public void Replay_CallsALateListenerOnceWithTheLatestArgument_ThenEveryInvocation()
    {
        var evt = new Evt<string>("e", keepLastEvent: true);
        var seen = new List<string>();
        evt.AddListener(seen.Add, true);
        Assert.Empty(seen);
        evt.Invoke("a");
        evt.Invoke("b");
        var late = new List<string>();
        // Replay hands over the latest argument alone: "b" comes at once and "a" is lost to this
        // listener, then "c" arrives as a normal call.
        evt.AddListener(late.Add, true);
        evt.Invoke("c");

        Assert.Equal(["b", "c"], late);
        Assert.Equal(["a", "b", "c"], seen);

        var pair = new Evt<int, string>("p", keepLastEvent: true);
        pair.Invoke(1, "x");
        (int, string) got = default;
        pair.AddListener((i, s) => got = (i, s), true);
        Assert.Equal((1, "x"), got);

        // An event without arguments has nothing to keep, so replay works here without
        // keepLastEvent.
        var plain = new Evt("plain");
        plain.Invoke();
        int calls = 0;
        plain.AddListener(() => calls++, true);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Replay_OnAnEventThatKeepsNothing_FailsEvenBeforeTheFirstInvocation_AndDoesNotSubscribe()
    {
        var evt = new Evt<string>("e");
        int calls = 0;
        // The refusal doesn't wait for a first invocation, so the mistake shows at the first
        // subscription whatever the timing. Assert.Throws wants exactly this type; a subclass of
        // Exception would fail.
        var e = Assert.Throws<Exception>(() => evt.AddListener(_ => calls++, true));
        Assert.Equal("This event does not support keeping last event", e.Message);
        Assert.Throws<Exception>(() => new Evt<int, int>("p").AddListener((_, _) => { }, true));
        // The refused listener must not have been added, or this call would raise the count.
        evt.Invoke("x");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Listeners_DuplicatesCallTwice_RemoveTakesOneCopy_RemovingAStrangerChangesNothing()
    {
        var evt = new Evt("e");
        int calls = 0;
        void Listener() => calls++;
        evt.AddListener(Listener);
        evt.AddListener(Listener);
        // Removal goes by delegate equality, and this new lambda equals neither copy of Listener.
        // The first Invoke therefore makes 2 calls, and the one copy left after the real removal
        // brings the total to 3.
        evt.RemoveListener(() => { });
        evt.Invoke();
        Assert.Equal(2, calls);
        evt.RemoveListener(Listener);
        evt.Invoke();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void FailingSyncListener_StopsInvoke_LaterListenersNotCalled_CountStillRaised()
    {
        var evt = new Evt<int>("e");
        bool secondCalled = false, asyncCalled = false;
        // The cast picks the Action overload, as a lambda that just throws would also fit one
        // returning a Task.
        evt.AddListener((Action<int>)(_ => throw new InvalidOperationException("first")));
        evt.AddListener(_ => secondCalled = true);
        evt.AddListener(_ => { asyncCalled = true; return Task.CompletedTask; });

        Assert.Throws<InvalidOperationException>(() => evt.Invoke(1));
        Assert.False(secondCalled);
        Assert.False(asyncCalled);
        // The count goes up even though Invoke threw, so it tells of attempts and not of completed
        // rounds.
        Assert.Equal(1, evt.InvokeCount);
    }

    [Fact]
    public void FailingAsyncListeners_AreEachReportedUnderEvtInvoke()
    {
        var evt = new Evt("e");
        // A faulted Task doesn't make Invoke throw, so the second listener still runs and gets a
        // report of its own.
        evt.AddListener(() => Task.FromException(new InvalidOperationException("one")));
        evt.AddListener(() => Task.FromException(new InvalidOperationException("two")));
        evt.Invoke();
        Assert.Equal(["Evt.Invoke", "Evt.Invoke"], ReportModules());

        var late = new Evt<int>("late", keepLastEvent: true);
        late.Invoke(1);
        late.AddListener(_ => Task.FromException(new Exception("replayed")), true);
        // A failure during replay is filed under AddListener. The two reports from the first event
        // are still queued, so the last entry is the one to check.
        Assert.Equal("Evt.AddListener", ReportModules()[^1]);
    }

    [Fact]
    public void ListenerAddedDuringInvocation_IsCalledFromTheNextOne()
    {
        var evt = new Evt("e");
        int added = 0;
        // Invoke works on the listeners present when it starts. The second round calls the one
        // added in the first and adds another that has to wait, so the result is 1 and not 2.
        evt.AddListener(() => evt.AddListener(() => added++));
        evt.Invoke();
        Assert.Equal(0, added);
        evt.Invoke();
        Assert.Equal(1, added);
    }

    [Fact]
    public void ConcurrentAdds_LoseNoListener()
    {
        var evt = new Evt<int>("e");
        // There is a slot per listener, so a lost one shows as 0 and a doubled one as 2.
        var counts = new int[8 * 500];
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++)
            {
                // Copied inside the loop because the lambda would otherwise share the changing i.
                // Thread 2 at step 3 owns slot 1003.
                int id = t * 500 + i;
                evt.AddListener(_ => Interlocked.Increment(ref counts[id]));
            }
        });
        evt.Invoke(0);
        Assert.All(counts, c => Assert.Equal(1, c));
    }

    /// <summary>
    /// The warning is tied to a count of exactly 51, not to 51 or more, so an event checked as it
    /// grows isn't reported again at 52. Async listeners count as well.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false)]
    [InlineData(51, 0, true)]
    [InlineData(52, 0, false)]
    [InlineData(0, 51, true)]
    public void WarnOnExcessiveRegistrations_WarnsAtTheFiftyFirstListener(int sync, int async, bool warns)
    {
        var evt = new Evt("crowded");
        for (int i = 0; i < sync; i++) evt.AddListener(() => { });
        for (int i = 0; i < async; i++) evt.AddListener(() => Task.CompletedTask);
        evt.WarnOnExcessiveRegistrations();
        string[] expected = warns ? ["More than 50 listeners registered to the 'crowded' event, this is an anti-pattern"] : [];
        Assert.Equal(expected, scope.Logs.Messages(LogLevel.Warning));
    }
}
