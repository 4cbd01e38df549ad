/*
 * Checks raycasts, shape casts and overlap queries against a fixed row of three unit boxes that
 * the constructor builds for each test case. RayCases feeds the same filter combinations to the
 * ray and the sphere cast, so both must agree on which collider is hit. Result buffers are
 * supplied by the caller and just their first n entries are valid. No test steps the host, so the
 * queries have to see colliders as soon as they are created or resized.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    private readonly BoxCollider near;
    private readonly BoxCollider far;
    private readonly BoxCollider zone;

    // Along +X from the origin: a trigger at 2, a box on layer 8 at 5 (face at 4.5), a box on Default at 10 (face at 9.5).
    public QueryTests()
    {
        zone = Trigger("zone", new Vector3(2, 0, 0), Vector3.One);
        near = Shape<BoxCollider>("near", new Vector3(5, 0, 0));
        // Moves this box off the Default layer, so a mask of 1 << 0 passes over it and reaches
        // far.
        near.GameObject.Layer = 8;
        far = Shape<BoxCollider>("far", new Vector3(10, 0, 0));
    }

    /// <summary>
    /// Columns are layer mask, trigger handling, whether near is ignored, expected name and
    /// distance to the face. A null name means a miss, as with 1 &lt;&lt; 3, a layer none of the
    /// boxes uses.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string?, float> RayCases => new()
    {
        { Layers.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "near", 4.5f },
        { Layers.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "zone", 1.5f },
        { 1 << 0, QueryTriggerInteraction.Ignore, false, "far", 9.5f },
        { Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "far", 9.5f },
        { 1 << 3, QueryTriggerInteraction.Collide, false, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_HonoursMaskTriggersAndIgnoreSet(int mask, QueryTriggerInteraction qti, bool ignoreNear, string? expected, float distance)
    {
        Collider[]? ignore = ignoreNear ? [near] : null;
        // The direction has length 3 on purpose: distances must still come out in world units, 4.5
        // for near and not 1.5.
        bool hit = World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out RaycastHit h, 100f, mask, qti, ignore);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(-1, 0, 0), h.Normal);
        Assert.Equal(distance, h.Point.X, 3);
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void SphereCast_HonoursMaskTriggersAndIgnoreSet_DistanceAlongCast(int mask, QueryTriggerInteraction qti, bool ignoreNear, string? expected, float distance)
    {
        Collider[]? ignore = ignoreNear ? [near] : null;
        bool hit = World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out RaycastHit h, 100f, mask, qti, ignore);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        // The distance is how far the sphere's centre travels, which is one radius less than to
        // the face: 4.5 - 0.25 = 4.25. The contact point still lies on the face.
        Assert.Equal(distance - 0.25f, h.Distance, 2);
        Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitX) < 0.01f, $"normal {h.Normal}");
        Assert.Equal(distance, h.Point.X, 2);
    }

    [Fact]
    public void Raycast_RespectsMaxDistance_AndSkipsColliderContainingOrigin()
    {
        // The nearest solid face is at 4.5, beyond the limit of 4. The trigger at 1.5 is passed
        // over by default.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f));
        // The ray starts at the centre of near, which must not count as a hit, so the next box is
        // reported.
        Assert.True(World.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out RaycastHit h, 100f));
        Assert.Equal("far", h.Collider.Name);
    }

    [Fact]
    public void SphereCast_StartingInsideCollider_DoesNotReportIt()
    {
        // The sphere spans x from 4.8 to 5.6 and so sticks out of near's far face at 5.5; it still
        // must not report near.
        Assert.True(World.SphereCast(new Vector3(5.2f, 0, 0), 0.4f, Vector3.UnitX, out RaycastHit h, 100f));
        Assert.Equal("far", h.Collider.Name);
    }

    [Fact]
    public void RaycastAll_SortedByDistance()
    {
        var hits = new RaycastHit[8];
        int n = World.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, hits, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide);

        Assert.Equal(["zone", "near", "far"], hits.Take(n).Select(h => h.Collider.Name));
        // From x = -5 to the trigger's face at 1.5 is 6.5.
        Assert.Equal(6.5f, hits[0].Distance, 3);
    }

    [Fact]
    public void CapsuleCast_HitsWithItsSide()
    {
        // This capsule lies along Z at height 5 and reaches down to 4.5, well above the boxes'
        // tops at 0.5.
        bool hit = World.CapsuleCast(new Vector3(0, 5, -0.5f), new Vector3(0, 5, 0.5f), 0.5f, Vector3.UnitX, out RaycastHit h, 100f);
        Assert.False(hit);
        hit = World.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.25f, Vector3.UnitX, out h, 100f);
        Assert.True(hit);
        Assert.Equal("near", h.Collider.Name);
        // The upright capsule's side is 0.25 ahead of its axis, so it travels 4.5 - 0.25.
        Assert.Equal(4.25f, h.Distance, 2);
    }

    [Fact]
    public void OverlapSphereAndBox_FindTouchingColliders()
    {
        var results = new Collider[4];
        // The sphere reaches x = 4.6, just past near's face at 4.5.
        int n = World.OverlapSphere(new Vector3(4, 0, 0), 0.6f, results);
        Assert.Equal(["near"], results.Take(n).Select(c => c.Name));

        // The size is given as half extents: 6 ± 4 covers x from 2 to 10 and so touches all three
        // boxes.
        n = World.OverlapBox(new Vector3(6, 0, 0), new Vector3(4, 1, 1), Quaternion.Identity, results, Layers.AllLayers, QueryTriggerInteraction.Collide);
        // The sorting puts the names in the order near, far, zone, so the check does not depend on
        // the order in which the query finds them.
        Assert.Equal(["near", "far", "zone"], results.Take(n).Select(c => c.Name).OrderBy(s => s == "zone" ? 1 : 0).ThenBy(s => s == "far" ? 1 : 0));

        // The sphere covers 6.5 to 8.5, inside the empty stretch between 5.5 and 9.5.
        n = World.OverlapSphere(new Vector3(7.5f, 0, 0), 1f, results);
        Assert.Equal(0, n);
    }

    [Fact]
    public void ColliderRaycast_HitsOnlyThatCollider()
    {
        // Near and the trigger stand in the way, but a query on one collider does not see them.
        Assert.True(far.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out RaycastHit h, 20f));
        Assert.Equal(9.5f, h.Distance, 3);
        Assert.Same(far, h.Collider);
        Assert.False(far.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 5f));
        Assert.False(far.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX), out _, 20f));
    }

    [Fact]
    public void ColliderBoundsAndClosestPoint_FollowGeometry()
    {
        near.Size = new Vector3(2, 1, 1);
        // Width 2 around x = 5 moves the near face to 4, and the bounds must show it without a
        // step.
        Assert.Equal(new Vector3(4, -0.5f, -0.5f), near.Bounds.Min);
        // The closest point clamps each coordinate to the box: x 0 to 4, y 3 to 0.5, z stays 0.
        Vector3 p = near.ClosestPoint(new Vector3(0, 3, 0));
        Assert.True(Vector3.Distance(p, new Vector3(4, 0.5f, 0)) < 0.01f, $"closest {p}");
    }
}
