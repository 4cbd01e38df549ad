using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one host, over a Jitter2 world: rigid bodies, colliders, joints, the layer-collision matrix,
/// queries, and contact and trigger callbacks. Reached as <c>host.Physics</c>. Each fixed step it syncs moved
/// transforms into the world, steps it once (single-threaded, so runs repeat exactly), writes dynamic poses back to
/// the transforms and then delivers the step's contact and trigger callbacks in a stable order. Structural changes
/// made by game code apply before the next step or query. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<HingeJoint> joints = new();
    private readonly List<Collider> dirty = new();
    private readonly List<Collider> surfaceDirty = new();
    private readonly List<Collider> layerScratch = new();
    private readonly Dictionary<ulong, Collider> shapesById = new();
    private readonly uint[] layerMatrix = new uint[32];
    private readonly Action<Arbiter> onBeginCollide;
    private int nextColliderId;
    private bool matrixChanged;
    private bool disposed;

    public PhysicsWorld()
    {
        world = new World();
        Array.Fill(layerMatrix, uint.MaxValue);
        world.BroadPhaseFilter = new PairFilter(this);
        onBeginCollide = OnBeginCollide;
        preRay = RayPre;
        postRay = RayPost;
        preSweep = SweepPre;
        postSweep = SweepPost;
    }

    /// <summary>Gravity in u/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Solver sub-steps per physics step (default 1).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Bodies resting this long (seconds) fall asleep; set false on <see cref="AllowSleeping"/> to keep all awake.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Whether colliders and contacts join the render module's debug drawing (default true). That drawing
    /// itself is off until its key is pressed.</summary>
    public bool DrawInDebugView { get; set; } = true;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> do not touch.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMatrix[a] & (1u << b)) == 0;
    }

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or touch again); applies from the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        matrixChanged = true;
    }

    /// <summary>The mask of layers that touch <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)layerMatrix[layer];
    }

    internal bool LayersTouch(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layer must be 0-31");
    }

    protected internal override void OnFixedStep()
    {
        if (disposed) return;
        float dt = Host.Time.FixedDeltaTime;
        PrepareStep(dt);
        triggerCandidates.Clear();
        world.Step(dt, false);
        FinishStep();
        CheckJointBreaks(dt);
        CollectContacts();
        CollectTriggers();
        Deliver();
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.LayerChanged -= OnLayerChanged;
        debugDrawing?.Dispose();
        world.Dispose();
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this && c.Index >= 0) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.World = this;
        c.Tr = c.Transform;
        c.Index = colliders.Count;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this || c.Index < 0) return;
        EndPairs(c);
        Detach(c);
        int last = colliders.Count - 1;
        Collider moved = colliders[last];
        colliders[c.Index] = moved;
        moved.Index = c.Index;
        colliders.RemoveAt(last);
        c.Index = -1;
        c.Dirty = false;
    }

    /// <summary>The collider's layer or trigger flag may have changed; checked before the next step.</summary>
    internal void MarkSurface(Collider c)
    {
        if (c.SurfaceDirty || c.Index < 0) return;
        c.SurfaceDirty = true;
        surfaceDirty.Add(c);
    }

    protected internal override void OnAttached() => Host.LayerChanged += OnLayerChanged;

    private void OnLayerChanged(GameObject go)
    {
        go.GetComponents(layerScratch);
        foreach (Collider c in layerScratch) if (c.World == this) MarkSurface(c);
        layerScratch.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || c.Index < 0) return;
        c.Dirty = true;
        dirty.Add(c);
    }

    /// <summary>Applies pending collider and joint changes (before steps and queries).</summary>
    internal void Flush()
    {
        if (dirty.Count > 0)
        {
            for (int i = 0; i < dirty.Count; i++)
            {
                Collider c = dirty[i];
                if (!c.Dirty) continue;
                c.Dirty = false;
                if (c.Index >= 0 && !c.IsDestroyed) Attach(c);
            }
            dirty.Clear();
        }
        if (jointsDirty) RebuildJoints();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        Transform t = rb.Transform;
        JBody body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.World = this;
        rb.Configure(body);
        rb.SyncedVersion = t.Version;
        body.BeginCollide += onBeginCollide;
        bodies.Add(rb);
        if (rb.IsKinematic) BeginFollowing(rb);
        foreach (Collider c in rb.GetComponentsInChildren<Collider>()) if (c.World == this) MarkDirty(c);
        jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        foreach (Collider c in rb.Colliders)
        {
            if (c.Shape is not null) shapesById.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Body = null;
            MarkDirty(c);
        }
        rb.Colliders.Clear();
        body.BeginCollide -= onBeginCollide;
        rb.ReleaseBody();
        world.Remove(body);
        bodies.Remove(rb);
        DropJointsOf(rb);
    }

    private void Attach(Collider c)
    {
        Detach(c);
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Rigidbody? rb = c.FindRigidbody();
        RigidBodyShape shape;
        if (rb?.Body is { } body)
        {
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Quaternion relRot = inv * t.Rotation;
            Vector3 relPos = Vector3.Transform(t.Position - bt.Position, inv);
            c.BuiltOffset = relPos;
            c.BuiltRotation = relRot;
            if (c.SpareShape is { } spare && c.SpareBody == rb && c.SpareVersion == c.ShapeVersion && c.SpareScale == scale
                && Vector3.DistanceSquared(relPos, c.SpareOffset) <= 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.SpareRotation)) >= 0.999999f)
                shape = spare;
            else
            {
                RigidBodyShape created = c.CreatePrimitive(scale, out Quaternion shapeRotation);
                Vector3 centre = c.Center * scale;
                c.ShapeOffset = relPos + Vector3.Transform(centre, relRot);
                c.ShapeRotation = relRot * shapeRotation;
                shape = Place(c, created, c.ShapeOffset, c.ShapeRotation);
            }
            c.SpareShape = null;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            c.Body = rb;
            rb.ApplyMass();
            rb.UpdateExtent(shape is OwnedTransformed placed ? placed.OriginalShape : shape);
            ApplySurface(body, c.Material);
        }
        else
        {
            RigidBodyShape primitive = c.CreatePrimitive(scale, out Quaternion shapeRotation);
            Vector3 centre = c.Center * scale;
            JBody own = world.CreateRigidBody();
            own.Position = t.Position;
            own.Orientation = t.Rotation;
            own.MotionType = MotionType.Static;
            own.Tag = c;
            c.ShapeOffset = centre;
            c.ShapeRotation = shapeRotation;
            shape = Place(c, primitive, centre, shapeRotation);
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplySurface(own, c.Material);
            c.OwnBody = own;
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        c.SyncedVersion = t.Version;
        c.SyncedLayer = c.GameObject.Layer;
        c.SyncedTrigger = c.IsTrigger;
        shapesById[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not { } shape) return;
        shapesById.Remove(shape.ShapeId);
        if (c.OwnBody is not null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Body is { Body: { } body } rb && shape.RigidBody == body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.ApplyMass();
            c.SpareShape = shape;
            c.SpareVersion = c.ShapeVersion;
            c.SpareScale = c.BuiltScale;
            c.SpareOffset = c.BuiltOffset;
            c.SpareRotation = c.BuiltRotation;
            c.SpareBody = rb;
        }
        c.Shape = null;
        c.Body = null;
    }

    // Jitter2 takes a contact's bounce from its bodies when the contact is made; friction is refined per pair below.
    internal static void ApplySurface(JBody body, PhysicsMaterial? material)
    {
        body.Friction = material is null ? PhysicsMaterial.DefaultFriction : MathF.Max(0f, MathF.Max(material.DynamicFriction, material.StaticFriction));
        body.Restitution = Math.Clamp(material?.Bounciness ?? 0f, 0f, 1f);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out Collider? a) || !shapesById.TryGetValue(data.Key.Key2, out Collider? b)) return;
        PhysicsMaterial? ma = a.Material, mb = b.Material;
        if (ma is null && mb is null)
        {
            data.Friction = PhysicsMaterial.DefaultFriction;
            return;
        }
        float fa = ma is null ? PhysicsMaterial.DefaultFriction : MathF.Max(ma.DynamicFriction, ma.StaticFriction);
        float fb = mb is null ? PhysicsMaterial.DefaultFriction : MathF.Max(mb.DynamicFriction, mb.StaticFriction);
        var ca = ma?.FrictionCombine ?? PhysicsMaterialCombine.Average;
        var cb = mb?.FrictionCombine ?? PhysicsMaterialCombine.Average;
        data.Friction = MathF.Max(0f, PhysicsMaterial.Combine(fa, fb, ca, cb));
    }

    internal static Collider? OwnerOf(Jitter2.Collision.IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy);

    private static RigidBodyShape Place(Collider c, RigidBodyShape primitive, Vector3 translation, Quaternion rotation)
    {
        bool centred = translation.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
        return centred ? primitive : new OwnedTransformed(c, primitive, translation, JMatrix.CreateFromQuaternion(rotation));
    }
}
