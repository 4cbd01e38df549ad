using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body moves by gravity, forces and contacts and writes its pose to the
/// transform after every physics step; moving the transform from code teleports it. A kinematic body follows its
/// transform (moved by game code) and pushes dynamic bodies in its way. The colliders on the object and its children
/// (down to the next rigid body) make its shape. Values may be set before the body is in the world. Main thread only.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private float drag;
    private float angularDrag = 0.05f;
    private bool detectCollisions = true;
    private CollisionDetectionMode collisionDetectionMode;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal int SyncedVersion = -1;

    // The object's transform, set when the body enters the world (read for every body in every step).
    internal Transform Tr = null!;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<Rigidbody> NoCollide = new(0);
    internal ReceiverCache Receivers;

    /// <summary>Linear velocity in u/s. Setting it on a kinematic body has no effect (it follows its transform).</summary>
    public Vector3 Velocity
    {
        get => Body is null ? pendingVelocity : (Vector3)Body.Velocity;
        set
        {
            if (NotFinite.Reject(value, "Velocity", this)) return;
            if (Body is null) { pendingVelocity = value; return; }
            if (Body.MotionType != MotionType.Dynamic) return;
            Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? pendingAngularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (NotFinite.Reject(value, "Angular velocity", this)) return;
            if (Body is null) { pendingAngularVelocity = value; return; }
            if (Body.MotionType != MotionType.Dynamic) return;
            Body.AngularVelocity = value;
        }
    }

    /// <summary>Mass (default 1); must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Whether the world's gravity acts on this body (default true).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform instead of forces and contacts. Switching keeps the velocity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) World?.BeginFollowing(this);
            else ApplyMass();
        }
    }

    /// <summary>World axes the body may not move along or turn about (default none); applies at once.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplyConstraints(); }
    }

    /// <summary>All three rotation axes frozen.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear drag per second (default 0): velocity is multiplied by 1 / (1 + drag × step) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>False: the body's colliders touch nothing (casts still see them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            Body?.ClearContactCache();
        }
    }

    /// <summary>Continuous: always swept; Discrete (default): swept only while moving fast for its size.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set { collisionDetectionMode = value; if (Body is not null && value == CollisionDetectionMode.Continuous) Body.EnableCcd = true; }
    }

    /// <summary>The body's world position (a kinematic body's: its transform's). Setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Body is null || isKinematic ? Transform.Position : (Vector3)Body.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>The body's world rotation. Setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Body is null || isKinematic ? Transform.Rotation : (Quaternion)Body.Orientation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the body sleeps (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Body is not null && Body.MotionType != MotionType.Static && !Body.IsActive;

    /// <summary>Joins the host's physics world (from the next step).</summary>
    protected internal override void OnEnable() => Host.Physics.AddBody(this);

    // A copy takes the settings, never the source's Jitter2 body or contacts.
    /// <summary>A copy takes the settings, never the source's body or contacts.</summary>
    protected internal override void OnCloned(Component source)
    {
        Body = null;
        World = null;
        SyncedVersion = -1;
        Colliders.Clear();
        NoCollide.Clear();
        Receivers = default;
        HasMoveTarget = false;
        MinHalfExtent = float.MaxValue;
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>Leaves the physics world; its colliders stay, without this body (static, or on a body further up the
    /// hierarchy), from the next step.</summary>
    protected internal override void OnDisable() => World?.RemoveBody(this);

    internal void Configure(JBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        if (collisionDetectionMode == CollisionDetectionMode.Continuous) body.EnableCcd = true;
        ApplyMass();
        ApplyDamping();
        ApplyConstraints();
        if (!isKinematic)
        {
            body.Velocity = pendingVelocity;
            body.AngularVelocity = pendingAngularVelocity;
        }
    }

    internal void ReleaseBody()
    {
        if (Body is not null)
        {
            pendingVelocity = Body.Velocity;
            pendingAngularVelocity = Body.AngularVelocity;
        }
        Body = null;
    }

    internal void ApplyMass()
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic) return;
        Body.SetMassInertia(mass);
    }

    internal void ApplyDamping()
    {
        if (Body is null) return;
        float dt = Host.Time.FixedDeltaTime;
        float lin = 1f - 1f / (1f + drag * dt);
        float ang = 1f - 1f / (1f + angularDrag * dt);
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private void ApplyConstraints()
    {
        if (Body is null) return;
        MotionAxes axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = axes;
    }
}
