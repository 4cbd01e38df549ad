using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// The character's controller. Every physics step it checks the ground, decides the state, builds the momentum from
/// gravity, friction, air control, slopes, jumps, dashes, ledge grabs, rides and pushes, and hands the velocity to the
/// <see cref="QuibberMover"/>. Input is sampled every frame; its press and release edges last until the end of the next
/// physics step. Tuning values assume the engine's fixed step of 0.02 s. Main thread; contact callbacks that call in
/// (<see cref="HitLedge"/>, <see cref="ApplyForce"/>, <see cref="SetRideMomentum"/>, <see cref="LeaveRide"/>) take
/// effect at the next step.
/// </summary>
public partial class QuibberAdvancedWalkerController : Controller
{
    public float movementSpeed = 7f;
    public float airControlRate = 2f;
    public float jumpSpeed = 10f;
    public float jumpDuration = 0.2f;
    public float airFriction = 0.5f;
    public float groundFriction = 100f;
    public float airStopFriction = 15f;
    public float gravity = 30f;
    public float slideGravity = 5f;
    public float slopeLimit = 80f;
    public float velocityToForceRopeMultiplier = 125f;
    public float forcePerPhysicsStepOnRope = 2500f;
    public float ropeReattachDelay = 0.15f;
    public float ropeSlideTime = 1f;
    public float gracePeriodForFalling = 0.1f;
    public float ledgeGrabAnimationTime = 1f;
    public float ledgeMomentumMultiplier = 3f;
    public float dashDelay = 2f;
    public float dashSpeedForward = 10f;
    public float dashSpeedUp = 2.5f;
    public float dashDuration = 0.2f;

    /// <summary>Keep the momentum in the character's local space.</summary>
    public bool useLocalMomentum;

    /// <summary>Dash without the power-up.</summary>
    public bool dashDefaultOn;

    /// <summary>Active only while falling; enemies treat contact with it as a stomp.</summary>
    public GameObject? killingSphere;

    /// <summary>The camera that defines forward for input and dashes; the character's own axes are used without it.</summary>
    public Transform? cameraTransform;
    /// <summary>The jump and landing puffs; none without it.</summary>
    public CharacterEffectsController? effectsController;

    public bool hasDoubleJump;
    public bool doubleJumped;
    public bool hasDash;

    protected Vector3 momentum;
    protected Vector3 savedVelocity;
    protected Vector3 savedMovementVelocity;
    protected Vector3 rideMomentum;
    protected Vector3 forceMomentum;
    protected bool leaveRide;

    protected float currentJumpStartTime;
    // No dash yet: the first dash is not held back by the delay.
    protected float currentDashStartTime = float.NegativeInfinity;
    protected float currentGraceStartTime;
    protected float currentLedgeGrabTime;
    protected Vector3 currentLedgePosition;
    protected Vector3 currentLedgeEnd;

    protected bool jumpKeyIsPressed, jumpKeyWasPressed, jumpKeyWasLetGo, jumpInputIsLocked;
    protected bool dashKeyIsPressed, dashKeyWasPressed, dashKeyWasLetGo, dashInputIsLocked;

    protected float savedGravity;
    protected Rigidbody? myRigidBody;
    protected Transform tr = null!;
    protected QuibberMover mover = null!;
    protected CharacterInput? characterInput;
    protected CeilingDetector? ceilingDetector;

    private readonly HashSet<ControllerState> _reportedControllerStates = new();
    private ControllerState _currentControllerState = ControllerState.Falling;
    private int startFrame = -1;
    private bool doubleJumpCollected;

    /// <summary>True every step in Rising or Falling while a double jump is available and unused; false when it is used
    /// or re-armed.</summary>
    public event Action<bool>? OnAwaitingDoubleJump;
    public event Action? OnCollectedDash;
    public event Action? OnDamageTaken;
    public event Action? OnCoinCollected;
    public event Action<Vector3>? OnLedgeGrabbed;
    public event Action? OnLedgeReleased;

    /// <summary>The state; storing one reports its first entry per controller.</summary>
    public ControllerState currentControllerState
    {
        get => _currentControllerState;
        set
        {
            // Every way out of a ledge grab (its time running out, a dash) releases it.
            bool released = _currentControllerState == ControllerState.GrabbingLedge && value != ControllerState.GrabbingLedge;
            _currentControllerState = value;
            if (_reportedControllerStates.Add(value)) ReportState(value);
            if (released) OnLedgeReleased?.Invoke();
        }
    }

    public IReadOnlyCollection<ControllerState> ReportedControllerStates => _reportedControllerStates;
    public Vector3 RideMomentum => rideMomentum;
    public Vector3 ForceMomentum => forceMomentum;
    public float SavedGravity => savedGravity;

    protected override void Awake()
    {
        mover = GetComponent<QuibberMover>() ?? throw new InvalidOperationException($"{Quote.Value(GameObject.Name)} has no QuibberMover");
        tr = Transform;
        characterInput = GetComponent<CharacterInput>();
        ceilingDetector = GetComponent<CeilingDetector>();
        if (characterInput is null)
            Log.Warning($"No character input script has been attached to {Quote.Value(GameObject.Name)}; the character moves only by momentum.");
        Setup();
        myRigidBody = GetComponent<Rigidbody>();
    }

    protected virtual void Setup() { }

    protected override void Start() => startFrame = Host.Time.FrameCount;

    protected override void Update()
    {
        if (startFrame >= 0 && Host.Time.FrameCount > startFrame)
        {
            startFrame = -1;
            savedGravity = gravity;
            // A power-up collected before this step is kept.
            hasDoubleJump = doubleJumpCollected
                            || (_Quib.Scripts.T.ConfigSet && _Quib.Scripts.T.Config.character_double_jump_on_by_default_fixed);
        }
        HandleJumpKeyInput();
        HandleDashKeyInput();
    }

    protected override void FixedUpdate() => ControllerUpdate();

    public override Vector3 GetVelocity() => savedVelocity - rideMomentum;
    public override Vector3 GetMovementVelocity() => savedMovementVelocity;
    public override bool IsGrounded() => _currentControllerState is ControllerState.Grounded or ControllerState.Sliding;
    public bool IsSliding() => _currentControllerState == ControllerState.Sliding;

    /// <summary>The momentum in world space.</summary>
    public Vector3 GetMomentum() => useLocalMomentum ? tr.TransformDirection(momentum) : momentum;

    protected void SetWorldMomentum(Vector3 worldMomentum)
        => momentum = useLocalMomentum ? tr.InverseTransformDirection(worldMomentum) : worldMomentum;

    public void AddMomentum(Vector3 value) => SetWorldMomentum(GetMomentum() + value);
    public void SetMomentum(Vector3 value) => SetWorldMomentum(value);
    public void ResetVerticalMomentum() => SetWorldMomentum(VectorMath.RemoveDotVector(GetMomentum(), tr.Up));
    public void ResetVelocity() => momentum = Vector3.Zero;

    public void RaiseDamageTaken() => OnDamageTaken?.Invoke();
    public void RaiseCoinCollected() => OnCoinCollected?.Invoke();
    protected void RaiseAwaitingDoubleJump(bool awaiting) => OnAwaitingDoubleJump?.Invoke(awaiting);
}
