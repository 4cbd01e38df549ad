/*
 * Tests tweens, which move a value over time through a getter and a setter, by stepping a Host
 * frame by frame. Creating a tween registers it with the running host; from then on host.Step
 * advances it and writes the value into a captured local. The tests sample that local at chosen
 * times and check how a tween ends: by completing, by Kill, by a destroyed target or by a
 * cancelled token. The second class does the same for a UI image's alpha.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    // Frames of 1/16 s keep the sums exact and below the frame-delta clamp.
    private void Advance(float seconds)
    {
        for (float t = 0; t < seconds - 1e-6f; t += 0.0625f) host.Step(0.0625f);
    }

    /// <summary>
    /// The duration is 1 s, so seconds equal progress. InOutQuad at 0.25 gives 2 * 0.25 * 0.25 =
    /// 0.125, and InSine at 0.5 gives 1 - cos(45°) = 0.2929; both are then scaled by the target 10.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    public void Value_FollowsEase_AtChosenTimes(Ease ease, float progress, float expected)
    {
        float v = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        Advance(progress);
        Assert.Equal(expected * 10f, v, 3);
        // This runs past the end, and the comparison has no tolerance: the last write must be the
        // exact target, not an eased approximation.
        Advance(1f);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Kill_StopsWhereItStands_WithoutCompleting()
    {
        float v = 0;
        bool completed = false;
        Tween t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        Advance(0.5f);
        t.Kill();
        Advance(1f);
        Assert.Equal(0.5f, v, 4);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.False(completed);
        // The Completion task ends on a kill as well, so code awaiting it is released even though
        // OnComplete did not run.
        Assert.True(t.Completion.IsCompleted);
    }

    [Fact]
    public void Unscaled_IgnoresTimeScale_ScaledDoesNot()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        host.Time.TimeScale = 0f;
        Advance(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void From_WritesStartValueAtOnce()
    {
        float v = 0.7f;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).From(0f);
        // No frame has run yet, so From itself must have written the value.
        Assert.Equal(0f, v);
        Assert.Equal(0f, t.Start);
    }

    [Fact]
    public void InstantTween_ShowsItsEndAtOnce_AndCompletesAtTheNextUpdate()
    {
        float v = 0.3f;
        Tween t = Tweens.To(() => v, x => v = x, 1f, 0f).From(0f);
        // With a duration of zero, From shows the end value instead of the start value 0, but the
        // tween stays active until a frame has run.
        Assert.Equal(1f, v);
        Assert.True(t.IsActive);
        host.Step(0.01f);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void DestroyedTarget_KillsTween()
    {
        var go = new GameObject("t");
        Tween t = go.Transform.MoveLocalTo(new Vector3(10, 0, 0), 1f);
        host.Step(0.1f);
        EngineObject.Destroy(go);
        // Two frames pass after Destroy, so the test does not fix in which of them the tween ends.
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void AwaitAsync_CancelledToken_KillsAndEndsNormally()
    {
        float v = 0;
        Tween t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        using var cts = new CancellationTokenSource();
        Task wait;
        using (host.EnterMain()) wait = t.AwaitAsync(cts.Token);
        Advance(0.5f);
        cts.Cancel();
        host.Step(0.01f);
        // Cancelling ends the wait as a normal completion, so the awaiting code gets no exception.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(t.IsActive);
        // The frame of 0.01 s after the cancel must not move the value any more; 0.51 would fail
        // at four decimals.
        Assert.Equal(0.5f, v, 4);
    }

    /// <summary>
    /// The targets are offsets from the start (5, 5, 0). After 0.5 s the first leg ends at x = 6,
    /// at 0.75 s the second is half way back at 5.5, and past 1 s the value is exactly the start
    /// again.
    /// </summary>
    [Fact]
    public void Path_OffsetFromStart_AddsStartValueToTargets()
    {
        Vector3 p = new(5, 5, 0);
        Tweens.Path(() => p, x => p = x, [new Vector3(1, 0, 0), Vector3.Zero], [0.5f, 0.5f]).SetOffsetFromStart();
        Advance(0.5f);
        Assert.Equal(6f, p.X, 4);
        Advance(0.25f);
        Assert.Equal(5.5f, p.X, 4);
        Advance(0.5f);
        Assert.Equal(new Vector3(5, 5, 0), p);
    }

    /// <summary>
    /// Steps follow duration times vibrato: 1 * 10 gives 10, while 0.15 * 10 = 1.5 is expected to
    /// give 2. With fade-out the steps lengthen as 1, 2, ... 10 parts of 55, so the third lasts
    /// 3/55 s; without it they are equal, here 0.075 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, true, 10)]
    [InlineData(0.15f, 10, false, 2)]
    public void Shake_StepCountAndDurations(float duration, int vibrato, bool fadeOut, int steps)
    {
        Vector3 p = Vector3.Zero;
        PathTween t = Tweens.Shake(() => p, x => p = x, duration, 1f, vibrato, 0f, fadeOut);
        Assert.Equal(steps, t.Targets.Count);
        // The last target is zero, so a shake leaves the value where it began.
        Assert.Equal(Vector3.Zero, t.Targets[^1]);
        Assert.Equal(duration, t.StepDurations.Sum(), 4);
        if (fadeOut) Assert.Equal(3f / 55f, t.StepDurations[2], 4);
        else Assert.Equal(duration / steps, t.StepDurations[0], 4);
    }

    [Fact]
    public void Shake_Snapping_RoundsValues()
    {
        Vector3 p = Vector3.Zero;
        Tweens.Shake(() => p, x => p = x, 1f, 3f).SetSnapping();
        // Ten frames of 0.07 s reach 0.7 s, so the 1 s shake is still running at each check.
        for (int i = 0; i < 10; i++)
        {
            host.Step(0.07f);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }
}

public sealed class UITweenTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FadeTo_FromStartValue_OnUnscaledTime_EndsAtTarget()
    {
        var image = Engine.UI.UIObject.Create<Engine.UI.Image>("img");
        var t = Engine.Tweening.UITweens.FadeTo(image, 1f, 0.5f).From(0f);
        t.SetEase(Ease.InSine).SetUnscaled();
        Assert.Equal(0f, image.Alpha);
        host.Time.TimeScale = 0f;
        // Four frames make 0.25 s, half the duration, and time scale 0 shows that only unscaled
        // time counts. The five frames below run one past the end.
        for (int i = 0; i < 4; i++) host.Step(0.0625f);
        Assert.Equal(Easing.Evaluate(Ease.InSine, 0.5f), image.Alpha, 4);
        for (int i = 0; i < 5; i++) host.Step(0.0625f);
        Assert.Equal(1f, image.Alpha);
        Assert.True(t.IsComplete);
    }
}
