using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;
using _Quib.Scripts;

namespace Quibber.Character;

/// <summary>
/// The character's body: sizes its collider from a height, a thickness and a step-height ratio (the collider covers
/// the part above the step height; a downward ground sensor from the collider's centre covers the rest), decides every
/// physics step whether the character stands on ground, and turns the controller's velocity into the rigid body's,
/// adding the vertical speed that keeps the collider at step height above the ground. Lengths scale with the local
/// scale's x (scale the character uniformly). Driven by the controller inside the physics step; main thread.
/// </summary>
public sealed partial class QuibberMover : Behaviour
{
    public float stepHeightRatio = 0.25f;
    public float colliderHeight = 2f;
    public float colliderThickness = 1f;

    /// <summary>Collider centre offset in units of <see cref="colliderHeight"/>.</summary>
    public Vector3 colliderOffset = Vector3.Zero;
    public CastType sensorType = CastType.Raycast;
    public float sensorRadiusModifier = 0.8f;
    public bool isInDebugMode;
    public int sensorArrayRows = 1;
    public int sensorArrayRayCount = 6;
    public bool sensorArrayRowsAreOffset;

    /// <summary>Extend the sensor by one step height; the controller sets it while grounded or sliding.</summary>
    public bool IsUsingExtendedSensorRange = true;

    private BoxCollider? boxCollider;
    private SphereCollider? sphereCollider;
    private CapsuleCollider? capsuleCollider;
    private int currentLayer;
    private bool isGrounded;
    private float baseSensorRange;
    private Vector3 currentGroundAdjustmentVelocity;
    private Collider? col;
    private Rigidbody rig = null!;
    private Transform tr = null!;
    private Sensor? sensor;

    public Sensor? Sensor => sensor;
    public Rigidbody Rigidbody => rig;
    public float BaseSensorRange => baseSensorRange;
    public Vector3 CurrentGroundAdjustmentVelocity => currentGroundAdjustmentVelocity;

    private IDisposable? debugDraw;

    protected override void Awake()
    {
        Setup();
        sensor = new Sensor(tr, col);
        RecalculateColliderDimensions();
        RecalibrateSensor();
    }

    // In debug mode the sensor's last hit is drawn with the render module's debug draws (F3 shows them).
    protected override void OnEnable()
    {
        if (isInDebugMode && Host.GetModule<Engine.Rendering.RenderModule>() is { } render && sensor is { } s)
            debugDraw = render.AddDebugDraw(s.DrawDebug);
    }

    protected override void OnDisable()
    {
        debugDraw?.Dispose();
        debugDraw = null;
    }

    private void Setup()
    {
        tr = Transform;
        col = GetComponent<Collider>() ?? GameObject.AddComponent<CapsuleCollider>();
        rig = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        boxCollider = GetComponent<BoxCollider>();
        sphereCollider = GetComponent<SphereCollider>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        rig.FreezeRotation = true;
        rig.UseGravity = false;
        // The controller alone decides the speed: a wall touched while jumping or walking at a slant must not hold the
        // character by friction.
        col.Material ??= new PhysicsMaterial("Frictionless")
        {
            DynamicFriction = 0f,
            StaticFriction = 0f,
            FrictionCombine = PhysicsMaterialCombine.Minimum,
        };
    }


    /// <summary>Recomputes the sensor mask when the layer changed, then casts for ground. Called by the controller at
    /// the start of each physics step.</summary>
    public void CheckForGround()
    {
        if (GameObject.Layer != currentLayer) RecalculateSensorLayerMask();
        Check();
    }

    private void Check()
    {
        currentGroundAdjustmentVelocity = Vector3.Zero;
        if (sensor is null) return;
        float scale = tr.LocalScale.X;
        sensor.castLength = IsUsingExtendedSensorRange
            ? baseSensorRange + colliderHeight * scale * stepHeightRatio
            : baseSensorRange;
        sensor.Cast();
        if (!sensor.HasDetectedHit())
        {
            isGrounded = false;
            return;
        }
        isGrounded = true;
        float upperLimit = colliderHeight * scale * (1f - stepHeightRatio) * 0.5f;
        float middle = upperLimit + colliderHeight * scale * stepHeightRatio;
        float distanceToGo = middle - sensor.GetDistance();
        currentGroundAdjustmentVelocity = tr.Up * (distanceToGo / Host.Time.FixedDeltaTime);
    }

    /// <summary>Sets the body's velocity: the given velocity plus this step's ground adjustment, with the upward part
    /// cut so that the head stops at a ceiling instead of entering it.</summary>
    public void SetVelocity(Vector3 velocity) => rig.Velocity = LimitAtCeiling(velocity + currentGroundAdjustmentVelocity);

    // The physics engine finds a contact only after the step that made it: at jump speed the head would enter a
    // ceiling by a whole step's travel (0.2 u). A sweep of the collider's top ahead of the step stops it there; the
    // few millimetres left in let the contact, and with it the ceiling detector, still happen.
    private const float CeilingContactDepth = 0.005f;

    private Vector3 LimitAtCeiling(Vector3 velocity)
    {
        if (col is null || col.IsTrigger || sensor is null) return velocity;
        Vector3 up = tr.Up;
        float rise = Vector3.Dot(velocity, up);
        if (rise <= 0f) return velocity;
        float dt = Host.Time.FixedDeltaTime;
        Bounds b = col.Bounds;
        Vector3 e = b.Extents;
        float radius = MathF.Min(e.X, e.Z);
        if (!(radius > 0f)) return velocity;
        // A slightly thinner sphere at the top cap's centre: walls beside the character are not ceilings.
        float probe = radius * 0.9f;
        Vector3 origin = b.Center + up * MathF.Max(e.Y - radius, 0f);
        float travel = rise * dt;
        float gap = radius - probe;
        if (!Host.Physics.SphereCast(origin, probe, up, out RaycastHit hit, travel + gap, sensor.layermask,
                QueryTriggerInteraction.Ignore, sensor.ignoreList))
            return velocity;
        float allowed = MathF.Max(hit.Distance - gap + CeilingContactDepth, 0f);
        if (allowed >= travel) return velocity;
        return velocity + up * (allowed / dt - rise);
    }

    public bool IsGrounded() => isGrounded;

    public void SetExtendSensorRange(bool isExtended) => IsUsingExtendedSensorRange = isExtended;

    public Vector3 GetGroundNormal() => sensor?.GetNormal() ?? Vector3.Zero;
    public Vector3 GetGroundPoint() => sensor?.GetPosition() ?? Vector3.Zero;
    public Collider? GetGroundCollider() => sensor?.GetCollider();

    /// <summary>Tells the level object under the character (or its nearest ancestor that listens) that the character
    /// stands on it.</summary>
    public void CallCollidable()
    {
        Collider? ground = sensor?.GetCollider();
        if (ground is null) return;
        ground.GetComponentInParent<CollidableObject>()?.OnCollidingWithMover(tr.Position);
    }
}
