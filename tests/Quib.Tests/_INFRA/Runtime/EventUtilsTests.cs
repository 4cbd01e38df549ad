/*
 * Checks two ways of calling an event's handlers one by one. FireEventSafe runs through the whole
 * list and gathers failures into one exception, or drops them when told to swallow.
 * FireComponentAwareEvent passes over handlers whose component is destroyed, logs and returns
 * them, and lets a handler's exception out at once. The scope supplies the captured log lines the
 * tests compare.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class EventUtilsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Handle is an instance method, so a delegate to it has the component as its Target, which is
    /// how a handler can be tied to a destroyed component.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Calls;
        public void Handle() => Calls++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FireEventSafe_CallsEveryHandler_ThenThrowsTheCollectedFailuresUnlessSwallowing(bool swallow)
    {
        var calls = new List<int>();
        Action<int>? handlers = null;
        // The call is recorded before the throw, so the list proves that handlers 2 and 3 ran
        // after the first had failed.
        handlers += _ => { calls.Add(1); throw new InvalidOperationException("a"); };
        handlers += _ => calls.Add(2);
        handlers += _ => { calls.Add(3); throw new ArgumentException("b"); };

        Exception? thrown = Record.Exception(() => EventUtils.FireEventSafe(handlers, 7, "Records", swallow));

        Assert.Equal([1, 2, 3], calls);
        // Failures are not logged in either mode, so a swallowed one leaves no trace in the log.
        Assert.Empty(scope.Logs.Lines);
        if (swallow)
        {
            Assert.Null(thrown);
            return;
        }
        var aggregate = Assert.IsType<AggregateFailure>(thrown);
        Assert.Equal("2 Exceptions thrown during the handling of event 'Records'", aggregate.Message);
        // Inner exceptions keep the handlers' order, and the 2 in the message counts the failures,
        // not the three handlers.
        Assert.Equal(["a", "b"], aggregate.InnerExceptions.Select(e => e.Message));
    }

    [Fact]
    public void NoHandlers_NothingThrownLoggedOrSkipped()
    {
        Assert.Null(Record.Exception(() => EventUtils.FireEventSafe(null, "e")));
        Assert.Null(Record.Exception(() => EventUtils.FireEventSafe<int>(null, 1, "e")));
        // Null, and not an empty list, means that nothing was skipped.
        Assert.Null(EventUtils.FireComponentAwareEvent(null, "e"));
        Assert.Null(EventUtils.FireComponentAwareEvent<int>(null, 1, "e"));
        Assert.Null(EventUtils.FireComponentAwareEvent<int, int>(null, 1, 2, "e"));
        Assert.Empty(scope.Logs.Lines);
    }

    [Fact]
    public void FireComponentAwareEvent_SkipsLogsAndReturnsHandlersOfDestroyedComponents()
    {
        var live = new GameObject("live").AddComponent<Listener>();
        var dead = new GameObject("dead").AddComponent<Listener>();
        // Destroying the game object takes its component along, but the C# object lives on, so a
        // delegate to it could still be called.
        EngineObject.DestroyImmediate(dead.GameObject);
        int unbound = 0;
        Action? handlers = live.Handle;
        handlers += dead.Handle;
        // The target of this lambda is a closure and not a component, so the destroyed check
        // doesn't apply and it runs.
        handlers += () => unbound++;

        List<Action>? skipped = EventUtils.FireComponentAwareEvent(handlers, "ChangedNoParams");

        Assert.Equal(1, live.Calls);
        Assert.Equal(0, dead.Calls);
        Assert.Equal(1, unbound);
        // The skipped delegate is returned with its Target, so a caller can tell which component
        // it belonged to.
        Assert.Same(dead, Assert.Single(skipped!).Target);
        Assert.Equal(["ignoring handler [Handle] for event [ChangedNoParams] as its component has been destroyed"], scope.Logs.Messages(LogLevel.Info));
        Assert.Null(EventUtils.FireComponentAwareEvent(live.Handle, "ChangedNoParams"));
    }

    [Fact]
    public void FireComponentAwareEvent_Typed_PassesArguments_AndAFailureLeavesAtOnce()
    {
        var dead = new GameObject("dead").AddComponent<Listener>();
        EngineObject.DestroyImmediate(dead.GameObject);
        var seen = new List<(int, int)>();
        Action<int, int>? handlers = (a, b) => seen.Add((a, b));
        Assert.Null(EventUtils.FireComponentAwareEvent(handlers, 1, 2, "Changed"));
        Assert.Equal([(1, 2)], seen);

        Action<int>? failing = _ => throw new InvalidOperationException();
        failing += _ => dead.Handle();
        // The handler's own exception arrives unwrapped, where FireEventSafe would give an
        // AggregateFailure.
        Assert.Throws<InvalidOperationException>(() => EventUtils.FireComponentAwareEvent(failing, 1, "ChangedTo"));
    }
}
