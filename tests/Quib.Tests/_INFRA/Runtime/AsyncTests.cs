/*
 * Checks the Async helpers that start or wrap work nobody awaits, and where its failures end up.
 * Each test gets a fresh framework scope without adding an analytics service, so failures gather
 * as early ta_exception beacons, which ReportModules lists by label. Tasks are finished by hand
 * through completion sources, and game time passes just when a test steps the host.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class AsyncTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Gives the labels in the order of reporting. Peeking leaves the queue as it is, so a later
    /// call returns the earlier labels again.
    /// </summary>
    private static string[] ReportModules() => TA.PeekEarlyBeacons().Where(b => b.Name == "ta_exception")
        .Select(b => ((TA.ReportData)b.Data!).module).ToArray();

    /// <summary>
    /// The label is the file name without folder and extension, a dot, and the member; an empty
    /// path leaves the member alone. The last call passes no label and gets this file and method,
    /// so renaming either changes the expected text. The completed task adds nothing.
    /// </summary>
    [Fact]
    public void Wrap_OfAnAlreadyFailedTask_ReportsBeforeReturning_UnderTheCallerLabel()
    {
        Async.Wrap(Task.FromException(new InvalidOperationException("x")), "/src/Services/WindowService.cs", "ShowAndGet");
        Async.Wrap(Task.FromException(new InvalidOperationException("x")), "", "OnlyMember");
        Async.Wrap(Task.CompletedTask);
        Async.Wrap(Task.FromException(new InvalidOperationException("x")));

        Assert.Equal(["WindowService.ShowAndGet", "OnlyMember", "AsyncTests.Wrap_OfAnAlreadyFailedTask_ReportsBeforeReturning_UnderTheCallerLabel"], ReportModules());
    }

    [Fact]
    public void Wrap_OfATaskCancelledLater_LogsOneInfoLine_ButTheTypedFormReportsIt()
    {
        var untyped = new TaskCompletionSource();
        var typed = new TaskCompletionSource<int>();
        Async.Wrap(untyped.Task);
        Async.Wrap(typed.Task);
        // Wrapping alone reports nothing while the tasks are pending.
        Assert.Empty(TA.PeekEarlyBeacons());

        untyped.SetCanceled();
        typed.SetCanceled();

        // The list is exact, so the single line comes from one of the two forms, and the other
        // leaves the one report.
        Assert.Equal(["operation was cancelled"], scope.Logs.Messages(LogLevel.Info));
        Assert.Single(ReportModules());
    }

    [Fact]
    public void Wrap_OfATaskFailingLater_ReportsWhenItFails()
    {
        var source = new TaskCompletionSource();
        Async.Wrap(source.Task, "Evt", "Invoke");
        Assert.Empty(ReportModules());
        // The report is expected straight after this line, with no frame stepped in between.
        source.SetException(new Exception("late"));
        Assert.Equal(["Evt.Invoke"], ReportModules());
    }

    [Fact]
    public void SpawnLambda_RunsAtOnceWithoutDelay_AfterGameTimeWithOne_AndNotWhileTimeStands()
    {
        int immediate = 0, delayed = 0;
        Async.SpawnLambda(() => { immediate++; return Task.CompletedTask; });
        Assert.Equal(1, immediate);

        Async.SpawnLambda(() => { delayed++; return Task.CompletedTask; }, 500);
        scope.Host.Time.TimeScale = 0;
        // Sixty frames of 0.1 s would far exceed the 500 ms, but at time scale 0 none of it
        // counts.
        scope.Host.StepFrames(60, 0.1f);
        Assert.Equal(0, delayed);
        scope.Host.Time.TimeScale = 1;
        // Four frames make 0.4 s of game time, short of the delay, and two more make 0.6 s.
        // Stopping on either side avoids a check at exactly 0.5 s, where rounding could decide.
        scope.Host.StepFrames(4, 0.1f);
        Assert.Equal(0, delayed);
        scope.Host.StepFrames(2, 0.1f);
        Assert.Equal(1, delayed);
    }

    /// <summary>
    /// GenTask catches even an exception thrown before a task exists, reports it and returns a
    /// successful task. Gen returns an action that can run many times, so two clicks give two
    /// reports.
    /// </summary>
    [Fact]
    public void GenTask_NeverFails_AndGenCallbacksReportEachRun()
    {
        Task t = Async.GenTask(() => throw new InvalidOperationException("x"), "A", "B");
        Assert.True(t.IsCompletedSuccessfully);
        Action click = Async.Gen(() => Task.FromException(new Exception("y")), "Button", "OnClick");
        click();
        click();
        Assert.Equal(["A.B", "Button.OnClick", "Button.OnClick"], ReportModules());
    }

    [Fact]
    public void WaitUntilImmediate_CompletesAtOnceWhenTrue_ElseAtTheFrameItTurnsTrue()
    {
        Assert.True(Async.WaitUntilImmediate(() => true).IsCompleted);
        // A plain variable of the test, not the engine's frame count. The condition is looked at
        // again as frames are stepped, so the wait ends in the step after it reaches 2.
        int frame = 0;
        Task waiting = Async.WaitUntilImmediate(() => frame >= 2);
        scope.Host.Step(0.02f);
        frame = 1;
        scope.Host.Step(0.02f);
        Assert.False(waiting.IsCompleted);
        frame = 2;
        scope.Host.Step(0.02f);
        Assert.True(waiting.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The pending task is never finished, yet the result is already faulted; Task.WhenAll would go
    /// on waiting for it. With two functions the results come back as a pair in argument order.
    /// </summary>
    [Fact]
    public void WhenAll_ATaskAndAFailingFunction_FailsWithoutAwaitingTheTask()
    {
        var pending = new TaskCompletionSource();
        Task all = Async.WhenAll(pending.Task, () => Task.FromException(new ArgumentException("lambda")));
        Assert.True(all.IsFaulted);
        Assert.IsType<ArgumentException>(all.Exception!.InnerException);

        Task<(int, string)> pair = Async.WhenAll(() => Task.FromResult(1), () => Task.FromResult("b"));
        Assert.True(pair.IsCompletedSuccessfully);
        Assert.Equal((1, "b"), HostStepping.ResultOf(pair));
    }

    /// <summary>
    /// With false the caller goes on at once, but the task is still watched and its later failure
    /// is reported under the given label. With true the failure reaches the caller through the
    /// returned task.
    /// </summary>
    [Fact]
    public void AwaitIf_WithoutTheCondition_CompletesAtOnce_AndReportsALaterFailure()
    {
        var source = new TaskCompletionSource();
        Task t = Async.AwaitIf(false, source.Task, "Caller", "Member");
        Assert.True(t.IsCompletedSuccessfully);
        source.SetException(new Exception("later"));
        Assert.Equal(["Caller.Member"], ReportModules());
        Assert.True(Async.AwaitIf(true, Task.FromException(new Exception("passed on"))).IsFaulted);
    }
}
