/*
 * Checks the two things code can wait on, AwaitableEvent, which settles once, and AsyncOp, which
 * can run many times, and then the shared events and service lookups. A wait hands its failure
 * back as a value when its last argument is false, and throws it otherwise. Tests step the host
 * until a pending wait has ended before they await it, since frames do not pass by themselves.
 * Each test has its own framework scope.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class AwaitablesTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public async Task AwaitableEvent_CompletesOnce_EarlyAndLateWaitersGetTheSameOutcome()
    {
        var loaded = new AwaitableEvent("FacebookSDKLoaded");
        Task<Exception?> early = loaded.WaitForFirstCompletion(null);
        loaded.TrySetResult();
        // The first outcome stands: neither this second result nor the exception after it changes
        // the status or what waiters get.
        loaded.TrySetResult();
        loaded.TrySetException(new Exception("too late"));

        Assert.Equal(AwaitableStatus.Succeeded, loaded.FirstCompletionStatus);
        scope.Host.RunUntil(early);
        Assert.Null(await early);
        // A wait begun after completion needs no further frames.
        Assert.Null(await loaded.WaitForFirstCompletion(null, false));
    }

    /// <summary>
    /// Both ways of waiting give the same wrapper, whose message names the event and whose inner
    /// exception is the original. The first wait begins before the failure and gets it returned;
    /// the second begins afterwards and throws.
    /// </summary>
    [Fact]
    public async Task AwaitableEvent_Failed_WrapsTheFailure_ReturnedOrThrown()
    {
        var loaded = new AwaitableEvent("FacebookSDKLoaded");
        var e = new InvalidOperationException("Facebook SDK failed to init");
        Task<Exception?> early = loaded.WaitForFirstCompletion(new Ctx("AppStart"), false);
        loaded.TrySetException(e);
        scope.Host.RunUntil(early);

        Exception returned = (await early)!;
        Assert.Equal("Waiting for AwaitableEvent 'FacebookSDKLoaded' failed due to the event being set an exception", returned.Message);
        Assert.Same(e, returned.InnerException);
        Exception thrown = await Assert.ThrowsAsync<Exception>(() => loaded.WaitForFirstCompletion(null));
        Assert.Equal(returned.Message, thrown.Message);
        Assert.Equal(AwaitableStatus.Faulted, loaded.FirstCompletionStatus);
    }

    [Fact]
    public async Task AsyncOp_AFailedRunIsReportedOnce_AndExecuteItselfSucceeds()
    {
        var op = new AsyncOp("Load");
        // Nothing is running, so the wait ends at once with no failure, although the op has not
        // run yet.
        Assert.Null(await op.WaitForCompletionIfRunning(null, true));

        // Awaiting this would throw if Execute passed the failure on. The failure goes into one
        // report under the op's name instead, and the run still counts as completed.
        await op.Execute(null, () => Task.FromException(new InvalidOperationException("broke")));

        Assert.Equal((1, false, AwaitableStatus.Faulted), (op.RunsCompleted, op.IsRunning, op.FirstCompletionStatus));
        BeaconToPrep report = Assert.Single(TA.PeekEarlyBeacons());
        Assert.Equal("Load", ((TA.ReportData)report.Data!).module);
        Assert.Equal("Failed to execute Op 'Load' >>> broke", ((TA.ReportData)report.Data!).msg);
        Exception first = (await op.WaitForFirstCompletion(null, false))!;
        Assert.Equal("Waiting for the first completion of AwaitableOp 'Load' failed due to the original execution throwing an exception", first.Message);
    }

    [Fact]
    public async Task AsyncOp_WaitBetweenRuns_EndsWithTheNextRun()
    {
        var op = new AsyncOp("Sync");
        await op.Execute(null, () => Task.FromException(new Exception("first")));
        // Begun between runs, this wait ignores the failed first run and stays open until another
        // one ends.
        Task<Exception?> next = op.WaitForNextCompletion(null, true);
        Assert.False(next.IsCompleted);

        // Holds the second run open so that IsRunning and a wait during the run can be observed.
        var gate = new TaskCompletionSource();
        Task run = op.Execute(null, () => gate.Task);
        Assert.True(op.IsRunning);
        Task<Exception?> ifRunning = op.WaitForCompletionIfRunning(null, true);
        gate.SetResult();
        scope.Host.RunUntil(() => run.IsCompleted && next.IsCompleted && ifRunning.IsCompleted);
        await run;

        Assert.Null(await next);
        Assert.Null(await ifRunning);
        // The status belongs to the first run and stays Faulted after the second succeeds.
        Assert.Equal(AwaitableStatus.Faulted, op.FirstCompletionStatus);
    }

    /// <summary>
    /// Both runs are open at once, so the end of the first must not clear IsRunning; that happens
    /// when the second ends too.
    /// </summary>
    [Fact]
    public void AsyncOp_OverlappingRuns_StayRunningUntilTheLastEnds()
    {
        var op = new AsyncOp("Overlap");
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        Task a = op.Execute(null, () => first.Task);
        Task b = op.Execute(null, () => second.Task);
        first.SetResult();
        scope.Host.RunUntil(a);
        Assert.True(op.IsRunning);
        second.SetResult();
        scope.Host.RunUntil(b);
        Assert.False(op.IsRunning);
        Assert.Equal(AwaitableStatus.Succeeded, op.FirstCompletionStatus);
    }

    [Fact]
    public void CoreEvents_ExistWithTheirNames_AndReplayWhereTheyKeepTheLastArgument()
    {
        Assert.Equal("WindowOpening", CoreEvents.WindowOpening.Name);
        // The event's name differs from its member's name and carries a prefix, so it cannot be
        // derived from the member.
        Assert.Equal("CoreEvents.SyncedStateLoaded", CoreEvents.SyncedStateLoad.Name);
        CoreEvents.UserLoggedIn.Invoke("user-1");
        string? seen = null;
        // The listener is added after the event was raised; passing true hands it the last
        // argument, "user-1", at once. UserLoggedOut refuses the same flag by throwing.
        CoreEvents.UserLoggedIn.AddListener(u => seen = u, true);
        Assert.Equal("user-1", seen);
        Assert.Throws<Exception>(() => CoreEvents.UserLoggedOut.AddListener(_ => { }, true));
        // Passes if publishing to a type this test has no subscriber for does not throw.
        TCoreUtils.PubSub.Publish(new object());
    }

    [Fact]
    public void WindowService_MeasuresTheScreen_WhileNoBigHolderIsThere()
    {
        // Creates the window service alone, with no holder to measure, so the canvas size falls
        // back to the screen size.
        ServicesScene.Create(null, typeof(WindowService));
        Assert.Equal(new System.Numerics.Vector2(scope.Host.Input.ScreenWidth, scope.Host.Input.ScreenHeight), TCoreServices.Window.CanvasSize);
    }

    /// <summary>
    /// Accessors of created services return the concrete instances. The others throw an error with
    /// the full name of the type looked up, an interface for two of them and a class for FPS,
    /// instead of returning null.
    /// </summary>
    [Fact]
    public void TypedAccessors_AreTheRaisingLookups()
    {
        ServicesScene.Create(null, typeof(TestConfigService), typeof(FacebookService));
        Assert.IsType<TestConfigService>(TCoreServices.Config);
        Assert.IsType<FacebookService>(TCoreServices.Facebook);
        Assert.Equal("Service not registered: Tarvox.Tarvlib.IAuthService", Assert.Throws<Exception>(() => TCoreServices.Auth).Message);
        Assert.Equal("Service not registered: Tarvox.Tarvlib.INotificationService", Assert.Throws<Exception>(() => TCoreServices.Notifications).Message);
        Assert.Equal("Service not registered: Tarvox.Tarvlib.FPSService", Assert.Throws<Exception>(() => TCoreServices.FPS).Message);
    }
}
