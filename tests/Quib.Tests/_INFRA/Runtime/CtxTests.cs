/*
 * Checks the context chain and its property lookup, the stack items that time an async step, and
 * the helpers that swallow or wrap exceptions. The test class holds a FrameworkTestScope, whose
 * host and clock are moved by hand, so expected times and frame counts are exact. Items gather in
 * the static AsyncStack.Items, so the tests look up their own item by reference or by name and not
 * by position.
 */
using System.Collections.Concurrent;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class CtxTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private sealed class StateService
    {
        public Ctx Init(string? extra = null) => this.GenCtx(extra);
    }

    [Fact]
    public void Contexts_PrintTheirChain_AndGetDistinctNumbersAcrossThreads()
    {
        // The parent is the second argument, so the nesting reads inside out while the printed
        // chain starts at the root.
        var inner = new Ctx("Inner", new Ctx("Middle", new Ctx("Outer")));
        Assert.Equal("Outer>Middle>Inner", inner.ToString());
        Assert.Equal("Alone", new Ctx("Alone").ToString());
        // The expected text is made of the type and method that called GenCtx, so renaming
        // StateService or Init breaks these two asserts.
        Assert.Equal("StateService.Init", new StateService().Init().ToString());
        Assert.Equal("StateService.Init.x", new StateService().Init("x").ToString());

        var numbers = new ConcurrentBag<int>();
        // A number handed out twice under contention would collapse in Distinct and leave fewer
        // than 1000. The loop body runs on several threads, hence the ConcurrentBag.
        Parallel.For(0, 1000, _ => numbers.Add(new Ctx("c").Num));
        Assert.Equal(1000, numbers.Distinct().Count());
    }

    [Fact]
    public void Properties_ComeFromTheNearestHolder_WhenParentsAreIncluded()
    {
        var grandparent = new Ctx("g").SetProp("n", 7).SetProp("s", "text");
        var child = new Ctx("c", new Ctx("p", grandparent));
        Assert.Equal(7, child.GetPropOrDefault<int>("n"));
        // Without parents the lookup stops at child, which has no "n" yet, so the int default 0
        // comes back and not the grandparent's 7.
        Assert.Equal(0, child.GetPropOrDefault<int>("n", includeParents: false));
        child.SetProp("n", 1);
        Assert.Equal(1, child.GetPropOrDefault<int>("n"));
        // A value of the wrong type throws, even when it is found on a parent; false is the answer
        // for a missing key.
        Assert.Throws<InvalidCastException>(() => child.TryGetProp<int>("s", out _));
        Assert.False(child.TryGetProp<string>("missing", out _));
    }

    [Fact]
    public void StackItem_PrintsTimesFramesAndContext()
    {
        scope.Host.Step(0.02f);
        var item = new AsyncStackItem("load", new Ctx("A"));
        Assert.Equal(string.Format("load {0:0.000} => ... (A)", item.StartTimeSec), item.ToString());
        // Thirty frames of 0.5/30 s give both numbers expected below, 30 frames and a length of
        // 0.500.
        scope.Host.StepFrames(30, 0.5f / 30);
        item.Dispose();
        Assert.Equal(string.Format("load {0:0.000} => {1:0.000} ({2:0.000}) 30 frames (A)", item.StartTimeSec, item.EndTimeSec, 0.5f), item.ToString());

        // No time or frame passes before Dispose, and such an item prints as empty text.
        var quick = new AsyncStackItem("quick");
        quick.Dispose();
        Assert.Equal("", quick.ToString());

        AsyncStackItem? worker = null;
        FrameworkTestScope.OnWorker(() =>
        {
            worker = new AsyncStackItem("[WaitFor] remote");
            scope.Clock.Advance(0.25);
            worker.Dispose();
        });
        Assert.EndsWith(" WF", worker!.ToString());
        // The line is name, context in brackets, start and duration, then two zeros. The invariant
        // culture keeps a decimal comma from adding a column.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[WaitFor] remote (),{0},{1},0,0",
            worker.StartTimeSec, worker.EndTimeSec - worker.StartTimeSec), worker.ToCsvLine());
        Assert.Contains(item, AsyncStack.Items);
    }

    [Fact]
    public async Task Execute_PassesTheFailureOn_AfterClosingTheStep()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => new Ctx("c").Execute("step", () => Task.FromException(new InvalidOperationException())));
        // Takes the last match because the static list may hold older steps of the same name.
        AsyncStackItem step = AsyncStack.Items.Last(i => i.Name == "step");
        Assert.True(step.EndTimeSec >= 0);
    }

    [Fact]
    public async Task ExceptionUtils_SilenceFailures_AndAggregateKeepsTheMessage()
    {
        // Typed variables pick the overload: a lambda that does nothing but throw converts to
        // several delegate types.
        Func<int> failingInt = () => throw new Exception();
        Func<string> failingText = () => throw new Exception();
        Func<bool> failingBool = () => throw new Exception();
        Assert.Equal(5, ExceptionUtils.SafeExecute(failingInt, 5));
        Assert.Null(ExceptionUtils.SafeExecute(failingText));
        Assert.False(ExceptionUtils.SafeExecute(failingBool));
        ExceptionUtils.SafeExecute((Action)(() => throw new Exception()));
        // Awaiting a cancelled task would normally throw, so this line passes because cancellation
        // is swallowed like other failures.
        await ExceptionUtils.SafeExecute(() => Task.FromCanceled(new CancellationToken(true)));
        Func<Task<int>> failingTask = () => Task.FromException<int>(new Exception());
        Assert.Equal(3, await ExceptionUtils.SafeExecute(failingTask, 3));

        var inner = new FormatException("bad");
        AggregateFailure wrapped = ExceptionUtils.Aggregate(inner, "failed to parse property path");
        // The message is the given text alone, with nothing of the inner exception's "bad" added.
        Assert.Equal("failed to parse property path", wrapped.Message);
        Assert.Same(inner, Assert.Single(wrapped.InnerExceptions));
        Assert.Empty(TA.PeekEarlyBeacons());
    }
}
