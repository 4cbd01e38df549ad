using System.Numerics;

namespace Engine.Tests.Mathematics;

[Collection(nameof(MathXTests))]
public sealed class MathXTests
{
    // A paused game passes a zero delta: a follower already at its target must not pick up a NaN velocity.
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 5f)]
    public void SmoothDamp_WithZeroDelta_StaysPut_AndMovesOnAfterwards(float current, float target)
    {
        float velocity = 0f;
        float held = MathX.SmoothDamp(current, target, ref velocity, 0.3f, 0f);
        Assert.Equal(current, held);
        Assert.True(float.IsFinite(velocity));

        Vector3 v = Vector3.Zero;
        Vector3 p = Vector3X.SmoothDamp(new Vector3(current), new Vector3(target), ref v, 0.3f, 0f);
        p = Vector3X.SmoothDamp(p, new Vector3(target), ref v, 0.3f, 1f / 60f);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(v.X), $"{p} {v}");
        Assert.InRange(p.X, MathF.Min(current, target), MathF.Max(current, target));
    }
}
