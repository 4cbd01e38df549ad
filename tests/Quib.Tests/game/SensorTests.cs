/*
 * Checks a ground sensor in two halves: the layout of its ray array, computed by a static method
 * without a scene, and the casts themselves, run in a small scene. The cast test runs once for
 * each of three cast types and expects the same ground, distance and normal from them, then
 * shortens the cast to see the result cleared.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;

namespace Quib.Tests.Game;

public sealed class SensorTests
{
    /// <summary>
    /// Ring r holds r times the given rays, so the total is 1 + rays × rows × (rows + 1) / 2. Three
    /// rows of 9 give 1 + 9 × 6 = 55, and no rows leave just the centre.
    /// </summary>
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
        // The radius is shared out evenly over the rows, and the rings follow the centre in order:
        // indices 1 to 4, then 5 to 12.
        Vector3[] plain = Sensor.GetRaycastStartPositions(2, 4, false, 2f);
        // Ring 1: 4 rays at radius 1; ring 2: 8 rays at radius 2.
        for (int i = 1; i <= 4; i++) Assert.Equal(1f, plain[i].Length(), 4);
        for (int i = 5; i <= 12; i++) Assert.Equal(2f, plain[i].Length(), 4);
        Assert.Equal(new Vector3(1, 0, 0), plain[1]);

        Vector3[] offset = Sensor.GetRaycastStartPositions(2, 4, true, 2f);
        // Four rays are 90 degrees apart, so half a step is 45 and the first ray's x falls from 1
        // to about 0.707.
        Assert.Equal(MathF.Cos(MathF.PI / 4f), offset[1].X, 4);   // ring 1 turned by 45 degrees
        Assert.Equal(plain[5], offset[5]);                        // ring 2 unchanged
        Assert.All(plain, v => Assert.Equal(0f, v.Y));
    }

    [Theory]
    [InlineData(CastType.Raycast)]
    [InlineData(CastType.Spherecast)]
    [InlineData(CastType.RaycastArray)]
    public void Casts_FindTheGroundBelow_AtItsRealDistance_SkippingIgnoredColliders(CastType type)
    {
        using var host = new Host();
        Collider? ignored = null, ground = null;
        Transform? owner = null;
        host.Scenes.Register("s", _ =>
        {
            ground = CharacterFixture.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).GetComponent<BoxCollider>();
            // Lies between the owner and the ground. If it were not skipped, a ray would stop on
            // its top at y = 1.6, a distance of 1.4 instead of 3.
            ignored = CharacterFixture.Box("Own", new Vector3(0, 1.5f, 0), new Vector3(1, 0.2f, 1)).GetComponent<BoxCollider>();
            owner = new GameObject("Owner").Transform;
            owner.Position = new Vector3(0, 3, 0);
        });
        host.Scenes.LoadScene("s");
        host.Step(0.02f);

        var sensor = new Sensor(owner, ignored)
        {
            castType = type, castLength = 5f, sphereCastRadius = 0.3f, layermask = Layers.AllLayers,
            calculateRealDistance = true, calculateRealSurfaceNormal = true, ArrayRows = 1, arrayRayCount = 6,
        };
        sensor.SetCastDirection(CastDirection.Down);
        // Called after the row and ray counts are set, because the array's start positions are
        // worked out from them.
        sensor.RecalibrateRaycastArrayPositions();
        sensor.Cast();

        Assert.True(sensor.HasDetectedHit());
        Assert.Same(ground, sensor.GetCollider());
        // The ground's top is at y = 0 and the owner at y = 3. A sphere of radius 0.3 touches
        // after travelling 2.7, yet the real distance is still expected to be 3.
        Assert.Equal(3f, sensor.GetDistance(), 2);
        Assert.Equal(0f, sensor.GetPosition().Y, 2);
        Assert.Equal(1f, sensor.GetNormal().Y, 3);
        if (type == CastType.RaycastArray) Assert.Equal(7, sensor.HitColliders.Count);

        // The cast now ends at y = 0.5, and even the sphere reaches down only to y = 0.2.
        sensor.castLength = 2.5f;    // short of the ground: no hit, and the result is reset
        sensor.Cast();
        Assert.False(sensor.HasDetectedHit());
        Assert.Null(sensor.GetCollider());
        // Without a hit the normal falls back to straight up, not to zero.
        Assert.Equal(Vector3.UnitY, sensor.GetNormal());
    }
}
