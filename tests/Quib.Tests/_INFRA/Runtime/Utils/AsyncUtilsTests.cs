/*
 * Checks the waiting helpers of AsyncUtils against a host whose time moves when a test steps it. A
 * test starts a wait, steps frames or advances the manual clock, and looks at the state of the
 * task. Which time a helper follows matters: game time stops with the time scale, unscaled time
 * does not, and YieldEveryMs is tested through the scope's clock.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

public sealed class AsyncUtilsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private Host Host => scope.Host;

    /// <summary>
    /// The scope field is initialized before this body runs, so the static state of AsyncUtils is
    /// reset with the new host in place. xUnit repeats this for each test, which keeps one test's
    /// state out of the next.
    /// </summary>
    public AsyncUtilsTests() => AsyncUtils.ResetForTests();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// NaN is listed because comparisons with it are false, so a plain check for zero or less would
    /// let it through. These inputs complete at once even though skipping a frame is asked for.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void DelayRealtimeSec_NotPositive_IsAlreadyComplete(float seconds) =>
        Assert.True(AsyncUtils.DelayRealtimeSec(seconds, true).IsCompletedSuccessfully);

    [Fact]
    public void DelayRealtimeSec_SkipsAFrame_WhenAsked()
    {
        // The delay is far shorter than a frame, so it is the requested frame skip that keeps the
        // task pending until the step.
        Task t = AsyncUtils.DelayRealtimeSec(0.0001f, true);
        Assert.False(t.IsCompleted);
        Host.Step(0.02f);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void GameTimeWait_StopsWithTheTimeScale_UnscaledDoesNot()
    {
        Host.Time.TimeScale = 0f;
        Task scaled = AsyncUtils.WaitForSeconds(1f);
        Task unscaled = AsyncUtils.WaitForSecondsUnscaled(1f);
        // 60 steps of 0.02 s make 1.2 s, enough for the unscaled wait of 1 s and within the range
        // checked below.
        Host.StepFrames(60, 0.02f);
        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.InRange(Host.Time.UnscaledTime, 1f, 1.25f);
    }

    [Fact]
    public void FixedUpdateWait_ResumesInThePhysicsStep()
    {
        bool inFixed = false;
        async Task Run()
        {
            await AsyncUtils.WaitForSecondsFixedUpdate(0.1f);
            // Read right after the await, so it records the phase in which the wait resumed, not
            // the one in which the test checks it.
            inFixed = Host.Time.InFixedStep;
        }
        Task t;
        // Test bodies run under the test framework's own context: start the work under the main-thread context.
        using (Host.EnterMain()) t = Run();
        Host.RunUntil(t);
        Assert.True(inFixed);
    }

    [Fact]
    public void CancellableWait_EndsCancelledBeforeItsTime()
    {
        Task t = AsyncUtils.WaitForSecondsUnscaledWithCancel(5f, out CancellationTokenSource cts);
        Host.Step(0.02f);
        cts.Cancel();
        // The cancelled wait gets one more frame to end. About 0.04 s of the 5 s have passed, so
        // the task can't have finished by time.
        Host.Step(0.02f);
        Assert.True(t.IsCanceled);
    }

    /// <summary>
    /// The context is checked when the call is made, not when the wait ends. The first action is
    /// dropped at once and the second runs although its object is gone, which leaves the count at
    /// 1.
    /// </summary>
    [Fact]
    public void DelayedCall_SkipsAnAlreadyDestroyedContext_ButNotOneDestroyedDuringTheWait()
    {
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);
        int calls = 0;
        Task skipped = AsyncUtils.DelayedCall(() => calls++, 100, gone);
        Assert.True(skipped.IsCompletedSuccessfully);

        var later = new GameObject("later");
        Task runs = AsyncUtils.DelayedCall(() => calls++, 100, later);
        EngineObject.DestroyImmediate(later);
        Host.RunUntil(runs);
        Assert.Equal(1, calls);

        Task fails = AsyncUtils.DelayedCall(() => throw new InvalidOperationException(), 10);
        Host.RunUntil(fails);
        // Task.Exception wraps the failure in an AggregateException, so the action's own exception
        // is the inner one.
        Assert.IsType<InvalidOperationException>(fails.Exception!.InnerException);
    }

    [Fact]
    public void InvokeAfter_ReportsTheFailureOnce()
    {
        AsyncUtils.InvokeAfter(() => throw new InvalidOperationException("late"), 50);
        // Ten steps make 0.2 s, well past the delay. The failure reaches no caller and shows up as
        // a beacon, and comparing the whole array proves that there is exactly one.
        Host.StepFrames(10, 0.02f);
        string[] modules = TA.PeekEarlyBeacons().Where(b => b.Name == TA.logs_exception_error)
            .Select(b => ((TA.ReportData)b.Data!).module).ToArray();
        Assert.Equal(["AsyncUtils.InvokeAfter"], modules);
    }

    [Fact]
    public void Delay_ZeroIsComplete_ElseWaitsGameTime()
    {
        Assert.True(AsyncUtils.Delay(0).IsCompletedSuccessfully);
        float start = Host.Time.Time;
        Task t = AsyncUtils.Delay(20);
        // Small steps of 0.005 s take several frames to cover the 20 ms. The 1e-4 allowance below
        // absorbs float rounding in the summed time.
        Host.RunUntil(t, dt: 0.005f);
        Assert.True(Host.Time.Time - start >= 0.02f - 1e-4f);
    }

    /// <summary>
    /// The first call completes at once. After 20 ms on the clock the next call yields for a frame.
    /// Two advances of 5 ms stay within the new slice, so both calls complete at once, and 16 ms
    /// more make a call yield again.
    /// </summary>
    [Fact]
    public void YieldEveryMs_YieldsOncePerSlice()
    {
        Assert.True(AsyncUtils.YieldEveryMs().IsCompleted);
        scope.Clock.Advance(0.020);
        Task first = AsyncUtils.YieldEveryMs();
        Assert.False(first.IsCompleted);
        Host.Step(0.001f);
        Assert.True(first.IsCompleted);
        scope.Clock.Advance(0.005);
        Assert.True(AsyncUtils.YieldEveryMs().IsCompleted);
        scope.Clock.Advance(0.005);
        Assert.True(AsyncUtils.YieldEveryMs().IsCompleted);
        scope.Clock.Advance(0.016);
        Assert.False(AsyncUtils.YieldEveryMs().IsCompleted);
    }
}
