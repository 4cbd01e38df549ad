/*
 * Checks the shake tweens and the cancellable tween wait of Tarvox.Tarvlib. Shake tests either
 * inspect the targets and step durations computed when the PathTween is built, or let the host
 * play it on the value field. Nothing moves until the host is stepped, so frame counts times frame
 * length give the exact tween time.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public sealed class TweenExtensionsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();
    private Host Host => scope.Host;
    private Vector3 value = new(1, 2, 3);

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Strength is fixed at 1 and randomness defaults to 0, which makes the targets predictable.
    /// The lambdas read and write the value field, so a played tween shows its effect there.
    /// </summary>
    private PathTween Shake(float duration, float degrees = 0f, float randomness = 0f, bool fadeOut = true, int vibrato = 10) =>
        TweenShakeExtensions.Shake(() => value, v => value = v, duration, degrees, 1f, vibrato, randomness, ignoreZAxis: true, fadeOut);

    [Fact]
    public void Vector3FromAngle_PointsAlongTheAngle()
    {
        Vector3 v = TweenShakeExtensions.Vector3FromAngle(90, 2);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(2f, v.Y, 5);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void Shake_StepCountAndDurations()
    {
        PathTween fading = Shake(1f);
        Assert.Equal(10, fading.Targets.Count);
        // One second at vibrato 10 gives ten steps. Their lengths grow as 1, 2 up to 10 parts of
        // 55, the sum of those numbers, so together they still fill the second.
        for (int i = 0; i < 10; i++) Assert.Equal((i + 1) / 55f, fading.StepDurations[i], 4);
        Assert.Equal(Vector3.Zero, fading.Targets[^1]);

        PathTween even = Shake(1f, fadeOut: false);
        Assert.All(even.StepDurations, d => Assert.Equal(0.1f, d, 4));
        // 0.15 s at vibrato 10 works out at 1.5 steps, and two targets come out.
        Assert.Equal(2, Shake(0.15f).Targets.Count);
    }

    [Fact]
    public void Shake_FirstStepGoesTheChosenWay_ThenAlternatesAndShrinks()
    {
        PathTween t = Shake(0.4f);
        float[] xs = t.Targets.Select(v => v.X).ToArray();
        // Four steps, each a quarter weaker than the last and with the sign flipped. The final 0
        // is an offset from the start value, which is what brings the shaken value back.
        Assert.Equal([1f, -0.75f, 0.5f, 0f], xs.Select(x => MathF.Round(x, 4)));
        Assert.All(t.Targets, v => Assert.Equal(0f, v.Y, 4));
        Assert.True(t.OffsetFromStart);
    }

    [Fact]
    public void Shake_MovesAroundTheStartValue_AndReturnsToIt()
    {
        Shake(0.4f);
        Host.Step(0.05f);
        Assert.NotEqual(new Vector3(1, 2, 3), value);
        Host.StepFrames(20, 0.05f);
        Assert.Equal(new Vector3(1, 2, 3), value);
    }

    [Fact]
    public void VectorBasedShake_KeepsEachStepWithinTheStrengthPerAxis()
    {
        PathTween t = TweenShakeExtensions.Shake(() => value, v => value = v, 1f, 0f, new Vector3(2, 0.5f, 0), 10, 45f,
            ignoreZAxis: false, vectorBased: true, fadeOut: true);
        Assert.Equal(10, t.Targets.Count);
        Assert.Equal(Vector3.Zero, t.Targets[^1]);
        // The bound is on the length of the whole vector, about 2.06, with a small allowance for
        // rounding.
        Assert.All(t.Targets.Take(9), v => Assert.True(v.Length() <= new Vector3(2, 0.5f, 0).Length() + 1e-4f));
    }

    [Fact]
    public void ShakePosition_ZeroDurationGivesNothing_ElseTargetsTheTransform()
    {
        var go = new GameObject("shaken");
        Assert.Null(go.Transform.ShakePosition(0f, 0f));
        PathTween? t = go.Transform.ShakePosition(0.5f, 90f, snapping: true);
        Assert.NotNull(t);
        Assert.Same(go.Transform, t.Target);
        Assert.True(t.Snapping);
    }

    [Fact]
    public void AwaitWithToken_CancelKillsWhereItStands_AndEndsNormally()
    {
        float x = 0;
        var cts = new CancellationTokenSource();
        Tween tween = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        Task wait = tween.GetAwaiterWithCancellationToken(cts.Token);
        // 25 frames of 0.02 s are half of the one-second tween, so with linear easing x is near 5
        // when the token is cancelled. A jump to the end value would give 10 and fail the range
        // check.
        Host.StepFrames(25, 0.02f);
        cts.Cancel();
        Host.RunUntil(wait, 5);
        // Cancelling ends the wait as a normal completion, so awaiting code gets no
        // OperationCanceledException and has to look at the tween or the token to tell the cases
        // apart.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.InRange(x, 4f, 6f);
    }

    [Fact]
    public void AwaitWithToken_CompletedTweenEndsTheWait_LaterCancelDoesNothing()
    {
        float x = 0;
        var cts = new CancellationTokenSource();
        Tween tween = Tweens.To(() => x, v => x = v, 10f, 0.1f);
        Task wait = tween.GetAwaiterWithCancellationToken(cts.Token);
        Host.RunUntil(wait, 20);
        Assert.True(wait.IsCompletedSuccessfully);
        // The token is cancelled after the wait is over, and must not disturb the finished tween
        // or its end value.
        cts.Cancel();
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, x);
    }
}
