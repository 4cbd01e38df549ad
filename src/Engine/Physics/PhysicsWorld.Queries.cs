/*
 * Answers ray, sweep and overlap queries against the world's collision tree. A query checks its
 * arguments, then BeginQuery flushes pending changes and stores the mask, trigger setting and
 * ignore list in fields that the cached filters read; EndQuery lets go of the ignore list. Since
 * those fields are shared, one query must end before another begins on the same world, so a filter
 * must not start one. RaycastAll runs on the same ray filters as Raycast, with collectInto set to
 * make them gather hits instead of accepting one. Overlaps take candidates by bounding box first
 * and then test the exact shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Cached filter delegates read the current query's settings from these fields, so that casts allocate nothing.
    private readonly DynamicTree.RayCastFilterPre preRay;
    private readonly DynamicTree.RayCastFilterPost postRay;
    private readonly DynamicTree.SweepCastFilterPre preSweep;
    private readonly DynamicTree.SweepCastFilterPost postSweep;
    /// <summary>
    /// Scratch list of Overlap, kept between calls for reuse and emptied before and after each
    /// search.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// One bit per layer: layer 3 is tested with 1 &lt;&lt; 3 = 8, so a mask of 9 lets layers 0 and
    /// 3 through.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Null when nothing is ignored; an empty collection is stored as null too.
    /// </summary>
    private IReadOnlyCollection<Collider>? queryIgnore;
    /// <summary>
    /// Set only while RaycastAll searches. RayPost reads null as a plain Raycast, so it must be
    /// null again before the next query.
    /// </summary>
    private RaycastHit[]? collectInto;
    private int collected;
    private float collectMax;
    private Vector3 collectOrigin;
    private Vector3 collectDirection;

    /// <summary>Casts a ray; true with the nearest hit within <paramref name="maxDistance"/>. Colliders that contain
    /// the origin are not hit. <paramref name="direction"/> need not be normalised.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        hit = default;
        Vector3 d = Vector3X.Normalized(direction);
        // Writing the test as a negated comparison turns away NaN along with zero and negative
        // distances.
        if (d == Vector3.Zero || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction, ignore);
        JVector o = origin, dir = d;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, dir, preRay, postRay, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : world.DynamicTree.RayCast(o, dir, maxDistance, preRay, postRay, out proxy, out normal, out lambda);
        EndQuery();
        // The tree can hold proxies without a collider; RayPre refuses them, and a missing owner
        // here counts as no hit.
        if (!found || OwnerOf(proxy!) is not { } c) return false;
        // The direction has unit length, so lambda is the distance. From (0, 1, 0) along (0, -2,
        // 0), d is (0, -1, 0), and a lambda of 1 gives the point (0, 0, 0).
        hit = MakeHit(c, origin + d * lambda, normal, lambda);
        return true;
    }

    /// <summary>Casts a ray and writes every hit within <paramref name="maxDistance"/> into <paramref name="results"/>,
    /// nearest first; returns how many (at most the array's length; the nearest are kept).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        Vector3 d = Vector3X.Normalized(direction);
        // Leaving here for an empty array also keeps AddCollected from looking for the farthest
        // entry in an array that has none.
        if (d == Vector3.Zero || !(maxDistance > 0f) || results.Length == 0) return 0;
        BeginQuery(layerMask, queryTriggerInteraction, ignore);
        collectInto = results;
        collected = 0;
        collectMax = maxDistance;
        collectOrigin = origin;
        collectDirection = d;
        JVector o = origin, dir = d;
        // RayPost stores each hit and then refuses it, so no hit shortens the ray and the search
        // goes on to those behind it. The call's own result therefore says nothing and is
        // discarded.
        if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(o, dir, preRay, postRay, out _, out _, out _);
        else world.DynamicTree.RayCast(o, dir, maxDistance, preRay, postRay, out _, out _, out _);
        // Only the first n entries belong to this query; what the caller had in the array after
        // them stays.
        int n = collected;
        collectInto = null;
        EndQuery();
        // Hits arrive in the order the tree is walked, not by distance.
        SortByDistance(results.AsSpan(0, n));
        return n;
    }

    /// <summary>Sweeps a sphere; true with the first hit within <paramref name="maxDistance"/>, the distance being how
    /// far the sphere's centre travelled. Colliders that the sphere overlaps at its start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        hit = default;
        Vector3 d = Vector3X.Normalized(direction);
        // A radius of zero, below zero or NaN gives no hit; it is not treated as a ray.
        if (d == Vector3.Zero || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction, ignore);
        JVector o = origin, dir = d;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, dir, preSweep, postSweep, out IDynamicTreeProxy? proxy, out JVector pa, out _, out JVector normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, dir, maxDistance, preSweep, postSweep, out proxy, out pa, out _, out normal, out lambda);
        EndQuery();
        return SweepHit(found, proxy, pa, normal, lambda, d, out hit);
    }

    /// <summary>Sweeps a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>; as
    /// <see cref="SphereCast(Vector3, float, Vector3, out RaycastHit, float, int, QueryTriggerInteraction, IReadOnlyCollection{Collider})"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        Vector3 axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        // With both cap centres in one place the axis has no direction to turn the capsule to, and
        // the division by its length below would fail. Such a capsule is a sphere, so it is swept
        // as one.
        if (half < 1e-6f) return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, ignore);
        hit = default;
        Vector3 d = Vector3X.Normalized(direction);
        if (d == Vector3.Zero || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction, ignore);
        // The capsule shape stands along Y, so it is turned from Y to the axis. For points (0, 0,
        // 0) and (0, 0, 2), half is 1, the unit axis is (0, 0, 1) and the centre is (0, 0, 1);
        // half leaves out the radius of the caps.
        JQuaternion q = QuaternionX.FromToRotation(Vector3.UnitY, axis / (2f * half));
        JVector o = (point1 + point2) * 0.5f, dir = d;
        // This sweep is called with a limit in either case, so an unlimited one passes the largest
        // finite float.
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = world.DynamicTree.SweepCastCapsule(radius, half, q, o, dir, limit, preSweep, postSweep,
            out IDynamicTreeProxy? proxy, out JVector pa, out _, out JVector normal, out float lambda);
        EndQuery();
        return SweepHit(found, proxy, pa, normal, lambda, d, out hit);
    }

    /// <summary>Writes the colliders that overlap the sphere into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A zero or negative radius becomes a tiny sphere, so the call works as a test of a point.
        float r = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(r);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        return Overlap(sphere, JQuaternion.Identity, center, box, results, layerMask, queryTriggerInteraction, ignore);
    }

    /// <summary>Writes the colliders that overlap the box (half sizes, world rotation) into <paramref name="results"/>; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        IReadOnlyCollection<Collider>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Negative half sizes count by their absolute value, and the lower bound keeps a flat box
        // from losing all thickness.
        Vector3 h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var support = SupportPrimitives.CreateBox(h);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half sizes of the upright box around the turned one: each world axis adds up what the
        // three box axes reach along it. Half sizes (2, 1, 1) turned 90 degrees about Z give (1,
        // 2, 1). Were this too small, the tree would miss colliders at the corners.
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var box = new JBoundingBox(center - extent, center + extent);
        return Overlap(support, orientation, center, box, results, layerMask, queryTriggerInteraction, ignore);
    }

    /// <summary>
    /// Shared by the sphere and box overlaps. The box must enclose the support shape in world
    /// space, since only what it touches is tested exactly.
    /// </summary>
    private int Overlap<T>(in T support, JQuaternion orientation, JVector position, in JBoundingBox box, Collider[] results,
        int layerMask, QueryTriggerInteraction qti, IReadOnlyCollection<Collider>? ignore) where T : ISupportMappable
    {
        if (results.Length == 0) return 0;
        BeginQuery(layerMask, qti, ignore);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        int n = 0;
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            // The cheap checks on owner, layer, trigger and ignore list come before the costly
            // exact test.
            if (proxy is not RigidBodyShape shape || ColliderShapes.OwnerOf(proxy) is not { } owner || !Accept(owner) || shape.RigidBody is not { } body) continue;
            // A shape holds its own offset on the body, so the body's pose is enough to place it.
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, q, position, p)) continue;
            results[n++] = owner;
            // When the array is full the search stops; which colliders got in then depends on the
            // tree's order, not on their distance.
            if (n == results.Length) break;
        }
        // Emptied again so that the list does not keep removed shapes alive until the next
        // overlap.
        candidates.Clear();
        EndQuery();
        return n;
    }

    private static bool SweepHit(bool found, IDynamicTreeProxy? proxy, JVector pointA, JVector normal, float lambda, Vector3 d, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is null || OwnerOf(proxy) is not { } c) return false;
        // Sweeps report the normal along the sweep; the surface normal of the hit collider is its opposite.
        Vector3 n = Vector3X.Normalized(-(Vector3)normal);
        // The point on the swept shape is given for its starting pose and is carried along by the
        // distance travelled. A sphere of radius 0.5 starting at height 2 over a floor at 0 has
        // its point at 1.5, and a lambda of 1.5 brings it to 0.
        hit = MakeHit(c, (Vector3)pointA + d * lambda, n, lambda);
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction qti, IReadOnlyCollection<Collider>? ignore)
    {
        // Colliders added or changed since the last step have no up-to-date shape in the tree
        // until this runs.
        Flush();
        queryMask = layerMask;
        // An explicit Collide wins over the world's setting; QueriesHitTriggers counts only for
        // UseGlobal.
        queryTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnore = ignore is { Count: > 0 } ? ignore : null;
    }

    /// <summary>
    /// Lets go of the caller's collection, which the world would otherwise hold until the next
    /// query.
    /// </summary>
    private void EndQuery() => queryIgnore = null;

    private bool Accept(Collider c)
    {
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        return queryIgnore is null || !queryIgnore.Contains(c);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy) is { } c && Accept(c);

    /// <summary>
    /// Called for a hit that passed RayPre. Returning true offers the hit to the tree as the
    /// nearest so far; returning false makes the tree search on as if it were not there.
    /// </summary>
    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a collider does not hit it.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (collectInto is null) return true;
        if (result.Lambda <= collectMax && ColliderShapes.OwnerOf(result.Entity) is { } c) AddCollected(c, result.Lambda, result.Normal);
        return false;
    }

    /// <summary>
    /// Fills the array first, then lets a nearer hit replace the farthest one. With room for two
    /// and 5 and 3 stored, a hit at 4 replaces the 5, while a hit at 7 is dropped. The entries stay
    /// unsorted until the search is over.
    /// </summary>
    private void AddCollected(Collider c, float distance, Vector3 normal)
    {
        RaycastHit h = MakeHit(c, collectOrigin + collectDirection * distance, normal, distance);
        RaycastHit[] into = collectInto!;
        if (collected < into.Length) { into[collected++] = h; return; }
        int far = 0;
        for (int i = 1; i < into.Length; i++) if (into[i].Distance > into[far].Distance) far = i;
        if (into[far].Distance > distance) into[far] = h;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy) is { } c && Accept(c);

    // A sweep that starts overlapping a collider does not report it.
    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// For a collider on a rigidbody, Transform is that of the body, not of the child that holds
    /// the collider.
    /// </summary>
    internal static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        Rigidbody? rb = c.Body;
        return new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = c,
            Rigidbody = rb,
            Transform = rb?.Transform ?? c.Transform,
        };
    }

    internal static Vector3 ClosestPoint(RigidBodyShape shape, JBody body, Vector3 position)
    {
        var point = SupportPrimitives.CreatePoint();
        JQuaternion q = body.Orientation;
        JVector p = body.Position, at = position;
        // Distance finds no gap when the position touches or lies inside the shape; the position
        // is then its own closest point.
        if (!NarrowPhase.Distance(point, shape, JQuaternion.Identity, q, at, p, out _, out JVector onShape, out _, out _)) return position;
        return onShape;
    }

    // Insertion sort: hit lists are short, and the library sorts allocate a comparison delegate.
    private static void SortByDistance(Span<RaycastHit> hits)
    {
        // Entries before i are in order already. Distances 5, 2, 3 become 2, 5, 3 and then 2, 3,
        // 5; the strict comparison leaves equal distances in the order they were found.
        for (int i = 1; i < hits.Length; i++)
        {
            RaycastHit h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}
