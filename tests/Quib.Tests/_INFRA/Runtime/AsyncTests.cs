using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class AsyncTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private static string[] ReportModules() => TA.PeekEarlyBeacons().Where(b => b.Name == "ta_exception")
        .Select(b => ((TA.ReportData)b.Data!).module).ToArray();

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
        Assert.Empty(TA.PeekEarlyBeacons());

        untyped.SetCanceled();
        typed.SetCanceled();

        Assert.Equal(["operation was cancelled"], scope.Logs.Messages(LogLevel.Info));
        Assert.Single(ReportModules());
    }

    [Fact]
    public void Wrap_OfATaskFailingLater_ReportsWhenItFails()
    {
        var source = new TaskCompletionSource();
        Async.Wrap(source.Task, "Evt", "Invoke");
        Assert.Empty(ReportModules());
        source.SetException(new Exception("late"));
        Assert.Equal(["Evt.Invoke"], ReportModules());
    }
}
