using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body whose transform jumps farther than this (units) in one step is teleported, not swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    // Pull (1/s) of a moving kinematic body onto its transform on top of the velocity the transform's motion implies.
    private const float FollowGain = 5f;

    private void PrepareStep(float dt)
    {
        Flush();
        if (matrixChanged)
        {
            matrixChanged = false;
            foreach (Rigidbody rb in bodies) rb.Body?.ClearContactCache();
        }
        SyncSurfaces();
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JBody body = rb.Body!;
            Transform t = rb.Tr;
            if (t.Version != rb.SyncedVersion) CheckOwnScale(rb, t);
            if (rb.HasMoveTarget) ApplyMoveTarget(rb, body, dt);
            else if (rb.IsKinematic) Follow(rb, body, dt);
            else
            {
                if (t.Version != rb.SyncedVersion)
                {
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    rb.SyncedVersion = t.Version;
                }
                if (rb.CollisionDetectionMode == CollisionDetectionMode.Discrete)
                {
                    float travel = ((Vector3)body.Velocity).Length() * dt;
                    bool ccd = travel > rb.MinHalfExtent;
                    if (body.EnableCcd != ccd) body.EnableCcd = ccd;
                }
            }
        }
        SyncColliders();
        Flush();
    }

    /// <summary>A collider's transform moved (or the collider is queued for destruction): checked before the next step.</summary>
    internal void QueueMoved(Collider c)
    {
        if (c.MoveQueued || c.Index < 0 || c.World != this) return;
        c.MoveQueued = true;
        if (moved.Count > 0 && moved[^1].Index > c.Index) movedUnsorted = true;
        moved.Add(c);
    }

    private bool movedUnsorted;

    // Colliders that nothing moved cost nothing here: only those whose transforms moved are checked, in their order
    // in the world, as a walk over every collider would meet them.
    private void SyncColliders()
    {
        if (moved.Count == 0) return;
        if (movedUnsorted) CollectionsMarshal.AsSpan(moved).Sort(ByIndex);
        for (int i = 0; i < moved.Count; i++)
        {
            Collider c = moved[i];
            if (c.MoveQueued) SyncQueued(c);
        }
        moved.Clear();
        movedUnsorted = false;
    }

    private static readonly Comparison<Collider> ByIndex = static (a, b) => a.Index.CompareTo(b.Index);

    private void SyncQueued(Collider c)
    {
        c.MoveQueued = false;
        if (c.Index < 0 || c.Shape is null) return;
        SyncedColliders++;
        // Child colliders of bodies keep their place on the body unless their own transform moved on it.
        if (!c.IsDestroyed)
        {
            if (c.Tr.Version != c.SyncedVersion) SyncMoved(c);
            return;
        }
        int at = c.Index;
        RemoveCollider(c);
        // The last collider took the removed one's place: it is met there next.
        if (at < colliders.Count && colliders[at] is { MoveQueued: true } next) SyncQueued(next);
    }

    /// <summary>Colliders checked for a move since the world was made (a static collider that stays put is never checked).</summary>
    internal long SyncedColliders { get; private set; }

    private void SyncSurfaces()
    {
        for (int i = 0; i < surfaceDirty.Count; i++)
        {
            Collider c = surfaceDirty[i];
            c.SurfaceDirty = false;
            if (c.Shape is null || c.IsDestroyed) continue;
            int layer = c.GameObject.Layer;
            bool trigger = c.IsTrigger;
            if (layer == c.SyncedLayer && trigger == c.SyncedTrigger) continue;
            // Contacts made under the old layer or trigger flag must not outlive it.
            c.SyncedLayer = layer;
            c.SyncedTrigger = trigger;
            JBody? b = c.Shape.RigidBody;
            b?.ClearContactCache();
            if (b is not null && b.MotionType != MotionType.Static) b.SetActivationState(true);
        }
        surfaceDirty.Clear();
    }

    /// <summary>The body's transform changed: its own colliders are rebuilt if the scale changed.</summary>
    private void CheckOwnScale(Rigidbody rb, Transform t)
    {
        Vector3 scale = Vector3.Zero;
        bool known = false;
        foreach (Collider c in rb.Colliders)
        {
            if (c.Tr != t) continue;
            if (!known) { scale = t.LossyScale; known = true; }
            c.SyncedVersion = t.Version;
            if (scale != c.BuiltScale) MarkDirty(c);
        }
    }

    private void SyncMoved(Collider c)
    {
        Transform t = c.Tr;
        c.SyncedVersion = t.Version;
        if (t.LossyScale != c.BuiltScale) { MarkDirty(c); return; }
        if (c.OwnBody is { } own)
        {
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if ((Vector3)own.Position != p) own.Position = p;
            if ((Quaternion)own.Orientation != q) own.Orientation = q;
        }
        else if (c.Body is { } rb && rb.Transform != t)
        {
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Vector3 relPos = Vector3.Transform(t.Position - bt.Position, inv);
            Quaternion relRot = inv * t.Rotation;
            if (Vector3.DistanceSquared(relPos, c.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRotation)) < 0.999999f) MarkDirty(c);
        }
    }

    private void FinishStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JBody body = rb.Body!;
            Transform t = rb.Tr;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (rb.IsKinematic)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    t.SetPositionAndRotation(body.Position, body.Orientation);
                    BeginFollowing(rb);
                    continue;
                }
            }
            if (rb.IsKinematic) continue;
            if (!body.IsActive && t.Version == rb.SyncedVersion) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (t.Version == rb.SyncedVersion && t.LocalPosition == p && t.Parent is null && t.LocalRotation == q) continue;
            // The colliders on the body's own transform are not listed as moved: a move by game code, which they must
            // see, is caught by the body's own version check first.
            t.SetPoseFromBody(p, q);
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Starts following from the transform's current pose (no velocity until it moves).</summary>
    internal void BeginFollowing(Rigidbody rb)
    {
        Transform t = rb.Transform;
        rb.TargetPosition = t.Position;
        rb.TargetRotation = t.Rotation;
        rb.TargetTime = PreviousFrameEnd();
        rb.FeedVelocity = Vector3.Zero;
        rb.FeedAngularVelocity = Vector3.Zero;
        rb.SyncedVersion = t.Version;
    }

    // Game code moves kinematic transforms after frames; the previous frame's end is when the pose seen now was set.
    private float PreviousFrameEnd() => Host.Time.FrameTimeValue - Host.Time.FrameDelta;

    private void Follow(Rigidbody rb, JBody body, float dt)
    {
        Transform t = rb.Transform;
        float frameEnd = PreviousFrameEnd();
        if (t.Version != rb.SyncedVersion)
        {
            rb.SyncedVersion = t.Version;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            float span = frameEnd - rb.TargetTime;
            if (span <= 1e-6f) span = dt;
            rb.FeedVelocity = (p - rb.TargetPosition) / span;
            rb.FeedAngularVelocity = q == rb.TargetRotation ? Vector3.Zero : AngularDelta(rb.TargetRotation, q) / span;
            rb.TargetPosition = p;
            rb.TargetRotation = q;
            rb.TargetTime = frameEnd;
            if (Vector3.DistanceSquared(p, body.Position) > KinematicTeleportDistance * KinematicTeleportDistance)
            {
                body.Position = p;
                body.Orientation = q;
                rb.FeedVelocity = Vector3.Zero;
                rb.FeedAngularVelocity = Vector3.Zero;
            }
        }
        else if (frameEnd > rb.TargetTime + 1e-6f)
        {
            // A whole frame went by without a move: the transform stands still.
            rb.FeedVelocity = Vector3.Zero;
            rb.FeedAngularVelocity = Vector3.Zero;
        }

        Vector3 error = rb.TargetPosition - (Vector3)body.Position;
        Quaternion now = body.Orientation;
        Vector3 turn = now == rb.TargetRotation ? Vector3.Zero : AngularDelta(now, rb.TargetRotation);
        bool still = rb.FeedVelocity == Vector3.Zero && rb.FeedAngularVelocity == Vector3.Zero;
        // Standing still: arrive in this step. Moving: the transform's velocity plus a gentle pull that removes drift.
        Vector3 v = still ? error / dt : rb.FeedVelocity + error * FollowGain;
        Vector3 w = still ? turn / dt : rb.FeedAngularVelocity + turn * FollowGain;
        if (still && error.LengthSquared() < 1e-12f) v = Vector3.Zero;
        if (still && turn.LengthSquared() < 1e-12f) w = Vector3.Zero;
        if ((Vector3)body.Velocity != v) body.Velocity = v;
        if ((Vector3)body.AngularVelocity != w) body.AngularVelocity = w;
    }

    private static void ApplyMoveTarget(Rigidbody rb, JBody body, float dt)
    {
        if (rb.IsKinematic)
        {
            body.Velocity = (rb.MoveTargetPosition - (Vector3)body.Position) / dt;
            body.AngularVelocity = AngularDelta(body.Orientation, rb.MoveTargetRotation) / dt;
            return;
        }
        body.Position = rb.MoveTargetPosition;
        body.Orientation = rb.MoveTargetRotation;
        rb.HasMoveTarget = false;
    }

    internal void MoveTo(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        rb.HasMoveTarget = true;
        rb.MoveTargetPosition = position;
        rb.MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    internal void Teleported(Rigidbody rb)
    {
        rb.SyncedVersion = rb.Transform.Version;
        if (rb.IsKinematic) BeginFollowing(rb);
    }

    /// <summary>The rotation (axis × angle, radians) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        Quaternion d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        return axis / s * (2f * MathF.Atan2(s, d.W));
    }
}
