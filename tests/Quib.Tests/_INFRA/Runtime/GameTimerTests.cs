/*
 * Checks timers that count just while they are running. GameTimerNonAsset follows the clock, or
 * the session service's screen time when its first argument is true; GameTimer also counts frames.
 * The tests move the clock or step the host by hand, so no real time is waited for.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class GameTimerTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Timer_CountsOnlyRunningSpans_AndOnlyTheOutermostPauseResumes()
    {
        var timer = new GameTimerNonAsset(false, startPaused: false);
        scope.Clock.Advance(2);
        Assert.Equal(2f, timer.ValueSeconds, 3);

        // Pauses nest: disposing inner leaves the timer paused while outer is still open. The 5 s
        // in between are lost, so the value goes from 2 to 3.
        PauseScopeNonAsset outer = timer.Pause();
        PauseScopeNonAsset inner = timer.Pause();
        scope.Clock.Advance(5);
        inner.Dispose();
        Assert.True(timer.IsPaused);
        Assert.Equal(2f, timer.ValueSeconds, 3);
        outer.Dispose();
        scope.Clock.Advance(1);
        Assert.Equal(3f, timer.ValueSeconds, 3);
    }

    [Fact]
    public void Reset_WhilePaused_KeepsItPaused_AndCountsFromZeroAfterResume()
    {
        var timer = new GameTimerNonAsset(false, startPaused: true);
        scope.Clock.Advance(4);
        Assert.Equal(0f, timer.ValueSeconds);
        timer.Resume();
        scope.Clock.Advance(1);
        timer.Pause();
        // Reset clears the value but not the paused state, so the timer needs the Resume below to
        // count again.
        timer.Reset();
        Assert.Equal((0f, true), (timer.ValueSeconds, timer.IsPaused));
        timer.Resume();
        scope.Clock.Advance(1.5);
        Assert.Equal(1.5f, timer.ValueSeconds, 3);
    }

    [Fact]
    public void ScreenTimeTimer_ReadsZeroBeforeTheSessionService_ThenItsScreenTime_PausedWithoutFocus()
    {
        var timer = new GameTimerNonAsset(true, startPaused: false);
        scope.Clock.Advance(3);
        // Without the service the timer reads 0 and does not fail. These 3 s are not credited
        // later, as the value is 2 once the service has run for 2 s.
        Assert.Equal(0f, timer.ValueSeconds);

        var session = (SessionService)ServicesScene.Create(null, typeof(SessionService)).OrderedServices[0];
        scope.Clock.Advance(2);
        Assert.Equal(2f, timer.ValueSeconds, 3);
        scope.Host.SetFocus(false);
        // The 10 s without focus are left out: 2 before and 1 after make 3.
        scope.Clock.Advance(10);
        scope.Host.SetFocus(true);
        scope.Clock.Advance(1);
        Assert.Equal(3f, session.ScreenTimeInThisRun(), 3);
    }

    [Fact]
    public void AssetTimer_CountsFramesToo()
    {
        // This frame comes before the timer exists and must not be counted, or the result would be
        // 5 frames and 2.02 s.
        scope.Host.Step(0.02f);
        GameTimer timer = GameTimer.Create();
        scope.Host.StepFrames(3, 0.5f);
        // The pause covers this one statement, so 3 + 1 frames of 0.5 s remain, which is 4 frames
        // and 2 s.
        using (timer.Pause()) scope.Host.StepFrames(5, 0.5f);
        scope.Host.Step(0.5f);
        Assert.Equal(4, timer.Frames);
        Assert.Equal(2f, timer.ValueSeconds, 3);
    }
}
