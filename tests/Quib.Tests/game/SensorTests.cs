using System.Numerics;
using Ketrim;

namespace Quib.Tests.Game;

public sealed class SensorTests
{
    [Theory]
    [InlineData(1, 6, 7)]
    [InlineData(3, 9, 55)]
    [InlineData(0, 9, 1)]
    public void RayArray_HasCentrePlusTriangularRings(int rows, int rays, int expected)
    {
        Vector3[] p = Sensor.GetRaycastStartPositions(rows, rays, false, 1f);
        Assert.Equal(expected, p.Length);
        Assert.Equal(Vector3.Zero, p[0]);
    }

    [Fact]
    public void RayArray_RingsSitAtTheirRadius_AndOffsetTurnsOddRingsByHalfAStep()
    {
        Vector3[] plain = Sensor.GetRaycastStartPositions(2, 4, false, 2f);
        // Ring 1: 4 rays at radius 1; ring 2: 8 rays at radius 2.
        for (int i = 1; i <= 4; i++) Assert.Equal(1f, plain[i].Length(), 4);
        for (int i = 5; i <= 12; i++) Assert.Equal(2f, plain[i].Length(), 4);
        Assert.Equal(new Vector3(1, 0, 0), plain[1]);

        Vector3[] offset = Sensor.GetRaycastStartPositions(2, 4, true, 2f);
        Assert.Equal(MathF.Cos(MathF.PI / 4f), offset[1].X, 4);   // ring 1 turned by 45 degrees
        Assert.Equal(plain[5], offset[5]);                        // ring 2 unchanged
        Assert.All(plain, v => Assert.Equal(0f, v.Y));
    }
}
