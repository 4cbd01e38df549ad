/*
 * Checks the vector helpers against values worked out by hand: stepping toward a target, the
 * signed angle about an axis, and splitting a vector along a direction. The tests call the static
 * helpers directly, without a host or scene. They share no state, so their order does not matter.
 */
using System.Numerics;
using Ketrim;

namespace Quib.Tests.Game;

public sealed class VectorMathTests
{
    [Theory]
    [InlineData(0.5f, 1f)]   // step longer than the difference
    [InlineData(0.3f, 1f)]   // step exactly the difference
    public void IncrementTowardTarget_ReturnsExactTarget_WhenStepReachesIt(float speed, float dt)
    {
        // The steps are 0.5 and 0.3 against a difference of 0.3, and the comparison has no
        // tolerance, so the result must be the target itself.
        var start = new Vector3(1f, 1f, 1f);
        Vector3 target = start + new Vector3(0f, 0.3f, 0f);
        Assert.Equal(target, VectorMath.IncrementVectorTowardTargetVector(start, speed, dt, target));
    }

    [Fact]
    public void IncrementTowardTarget_MovesByStep_AndNegativeStepMovesAway()
    {
        // 100 x 0.02 is a step of 2, well short of the 10 units to go.
        Vector3 r = VectorMath.IncrementVectorTowardTargetVector(Vector3.Zero, 100f, 0.02f, new Vector3(10, 0, 0));
        Assert.Equal(2f, r.X, 5);
        Vector3 away = VectorMath.IncrementVectorTowardTargetVector(Vector3.Zero, -1f, 1f, new Vector3(10, 0, 0));
        Assert.Equal(-1f, away.X, 5);
    }

    [Theory]
    [InlineData(1, 0, 0, -1, 0, 0, 180f)]   // opposite: the cross product is zero, which counts as positive
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]      // a zero vector gives 0
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]     // forward to right about up: clockwise seen from above is positive
    [InlineData(1, 0, 0, 0, 0, 1, -90f)]
    public void GetAngle_FollowsSignRule(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, VectorMath.GetAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.UnitY), 3);

    [Fact]
    public void DotVectorHelpers_SplitAlongNormalisedDirection()
    {
        var v = new Vector3(3, 4, 0);
        // With length 10 this direction shows whether it is normalised: the dot product must be 4,
        // not 40.
        var dir = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(0, 4, 0), VectorMath.ExtractDotVector(v, dir));
        Assert.Equal(new Vector3(3, 0, 0), VectorMath.RemoveDotVector(v, dir));
        Assert.Equal(4f, VectorMath.GetDotProduct(v, dir));
    }
}
