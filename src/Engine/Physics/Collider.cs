using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Base of the collider components (box, sphere, capsule). A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is static. It takes its object's layer.
/// Sizes scale with the object's lossy scale; every property may change at run time. Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;

    internal int Id;
    internal int Index = -1;
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal JBody? OwnBody;
    internal Rigidbody? Body;
    internal int SyncedVersion = -1;
    internal int SyncedLayer;
    internal bool SyncedTrigger;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;

    // Where the primitive sits in its body's frame (for the debug drawing).
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;
    internal bool Dirty;
    internal bool SurfaceDirty;

    // Listed in the world's moved colliders, checked before the next step.
    internal bool MoveQueued;
    internal Transform Tr = null!;
    internal ReceiverCache Receivers;

    // Bumped by every change of the shape's own values (size, centre).
    internal int ShapeVersion;

    // The shape of the last attachment to a rigid body, reused when the collider comes back unchanged (a child
    // object switched off and on again) so that toggling it makes no garbage.
    internal RigidBodyShape? SpareShape;
    internal int SpareVersion;
    internal Vector3 SpareScale;
    internal Vector3 SpareOffset;
    internal Quaternion SpareRotation;
    internal Rigidbody? SpareBody;

    /// <summary>A trigger reports overlaps (OnTrigger callbacks) and is passed through.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.MarkSurface(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Invalidate(); }
    }

    /// <summary>The surface (friction, bounce); null for the defaults (friction 0.6, no bounce). Applies to contacts made afterwards.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            if (Shape?.RigidBody is { } b) PhysicsWorld.ApplySurface(b, value);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Shape is not null && !Dirty ? Body : FindRigidbody();

    /// <summary>World-space axis-aligned bounds (empty at the object's position while the collider is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            if (Shape?.RigidBody is not { } b) return new Bounds(Transform.Position, Vector3.Zero);
            JQuaternion q = b.Orientation;
            JVector p = b.Position;
            Shape.CalculateBoundingBox(q, p, out JBoundingBox box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>Casts a ray against this collider alone. False when it misses, starts inside, or the collider is not in the world.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        World?.Flush();
        Vector3 dir = Vector3X.Normalized(ray.Direction);
        if (Shape?.RigidBody is null || dir == Vector3.Zero) return false;
        JVector o = ray.Origin, d = dir;
        if (!Shape.RayCast(o, d, out JVector normal, out float lambda)) return false;
        if (lambda <= 0f || lambda > maxDistance || normal.LengthSquared() == 0f) return false;
        hit = PhysicsWorld.MakeHit(this, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.Flush();
        if (Shape?.RigidBody is not { } b) return Transform.Position;
        return PhysicsWorld.ClosestPoint(Shape, b, position);
    }

    /// <summary>The primitive for the given world scale, centred at the origin, and its rotation in the object's frame.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation);

    /// <summary>A size changed: the shape is rebuilt before the next step or query.</summary>
    protected void Invalidate()
    {
        ShapeVersion++;
        World?.MarkDirty(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Joins the host's physics world (from the next step or query).</summary>
    protected internal override void OnEnable() => Host.Physics.AddCollider(this);

    // A copy takes the settings, never the source's place in the world.
    /// <summary>A copy takes the source's settings, never its place in the world.</summary>
    protected internal override void OnCloned(Component source)
    {
        Id = 0;
        Index = -1;
        World = null;
        Shape = null;
        OwnBody = null;
        Body = null;
        SyncedVersion = -1;
        Dirty = false;
        SurfaceDirty = false;
        MoveQueued = false;
        SpareShape = null;
        SpareBody = null;
        Receivers = default;
        Tr = null!;
    }

    /// <summary>Leaves the physics world, ending its contacts.</summary>
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    internal void TransformMoved() => World?.QueueMoved(this);

    // A collider queued for destruction leaves the world before the next step.
    internal override void OnDestroyQueued() => World?.QueueMoved(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
