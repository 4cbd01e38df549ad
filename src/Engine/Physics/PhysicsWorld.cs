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
    private readonly List<Collider> moved = new();
    private readonly List<Collider> surfaceDirty = new();
    private readonly List<Collider> layerScratch = new();
    private readonly Dictionary<ulong, Collider> shapesById = new();
    private readonly uint[] layerMatrix = new uint[32];
    private readonly Action<Arbiter> onBeginCollide;
    private int nextColliderId;
    private bool matrixChanged;
    private bool disposed;

    internal const int DefaultSubsteps = 4;

    /// <summary>An empty world: gravity (0, -9.81, 0), every layer pair touching, 4 solver sub-steps per step.</summary>
    public PhysicsWorld()
    {
        // The engine's fixed step (0.02 s by default) is longer than Jitter2 is tuned for: sub-steps keep joint limits
        // and stacks firm.
        world = new World { SubstepCount = DefaultSubsteps };
        Array.Fill(layerMatrix, uint.MaxValue);
        world.BroadPhaseFilter = new PairFilter(this);
        onBeginCollide = OnBeginCollide;
        world.PostSubStep += OnPostSubStep;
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

    /// <summary>Whether resting bodies may fall asleep (default true): a dynamic body whose speeds stay below about
    /// 0.3 u/s and 0.3 rad/s for one second stops being simulated until it is touched, pushed or moved (see
    /// <see cref="Rigidbody.IsSleeping"/>). A change applies from the next step; setting false does not wake bodies
    /// that already sleep (<see cref="Rigidbody.WakeUp"/> does).</summary>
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

    /// <summary>One physics step of the host's fixed delta time, then the step's contact and trigger callbacks.</summary>
    protected internal override void OnFixedStep()
    {
        if (disposed) return;
        float dt = Host.Time.FixedDeltaTime;
        PrepareStep(dt);
        triggerCandidates.Clear();
        substepsDone = 0;
        world.Step(dt, false);
        FinishStep();
        CheckJointBreaks(dt);
        CollectTriggers();
        Deliver();
    }

    /// <summary>Frees the Jitter2 world; bodies keep their last velocities and no longer simulate. Idempotent.</summary>
    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.LayerChanged -= OnLayerChanged;
        debugDrawing?.Dispose();
        // Jitter keeps body state in memory the world frees: components keep their last velocities and never reach
        // into a body again (a read after this point was an access violation, not an exception).
        foreach (Rigidbody rb in bodies) rb.ReleaseBody();
        world.Dispose();
    }

    // Jitter2 takes a contact's bounce from its bodies when the contact is made; friction is refined per pair below.
    internal static void ApplySurface(JBody body, PhysicsMaterial? material)
    {
        body.Friction = material is null ? PhysicsMaterial.DefaultFriction : MathF.Max(0f, MathF.Max(material.DynamicFriction, material.StaticFriction));
        body.Restitution = Math.Clamp(material?.Bounciness ?? 0f, 0f, 1f);
    }

    private int substepsDone;

    // Contacts are read as the last sub-step solved them: the step's contact update that follows drops the points of
    // a contact that slides (a body moving along a surface it presses on), which would then never be reported.
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        if (++substepsDone == world.SubstepCount) CollectContacts();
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
