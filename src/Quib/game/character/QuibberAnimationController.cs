using System.Numerics;
using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// Drives the character model's animator from the controller every frame (speeds, ground contact), fires the
/// landing animation on a hard landing, and on a grabbed ledge shows the hands at the ledge and the grab pose.
/// Gives the animator the ready humanoid controller when it has none.
/// </summary>
[ExecutionOrder(-50)]
public sealed class QuibberAnimationController : Behaviour
{
    private static readonly int IsGrabbing = Animator.StringToHash("IsGrabbing");

    public Transform? hands;
    public Controller? controller;
    public QuibberAdvancedWalkerController? quibberAdvancedWalkerController;
    public Animator? animator;
    public Transform? animatorTransform;
    public bool useStrafeAnimations;
    /// <summary>Downward speed (u/s) from which a landing is animated.</summary>
    public float landVelocityThreshold = 5f;
    /// <summary>Smoothing rate of the horizontal velocity, per second.</summary>
    public float smoothingFactor = 40f;
    public Vector3 oldMovementVelocity;

    private Transform? tr;
    private Transform? startingHandsParent;
    private Vector3 startingHandsLocalPosition;
    private Quaternion startingHandsLocalRotation;
    private bool handsShown;
    private VectorEvent? onLand;
    private Action<Vector3>? onGrab;
    private Action? onRelease;

    protected override void Awake()
    {
        tr = Transform;
        controller ??= GetComponent<Controller>();
        quibberAdvancedWalkerController ??= controller as QuibberAdvancedWalkerController;
        animator ??= GetComponentInChildren<Animator>();
        animatorTransform ??= animator?.Transform;
        if (animator is not null && animator.Controller is null) animator.Controller = HumanoidController.Create();
        if (hands is not null)
        {
            startingHandsParent = hands.Parent;
            startingHandsLocalPosition = hands.LocalPosition;
            startingHandsLocalRotation = hands.LocalRotation;
            hands.GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (controller is not null) controller.OnLand += onLand ??= OnLand;
        if (quibberAdvancedWalkerController is null) return;
        quibberAdvancedWalkerController.OnLedgeGrabbed += onGrab ??= GrabLedge;
        quibberAdvancedWalkerController.OnLedgeReleased += onRelease ??= ReleaseLedge;
    }

    protected override void OnDisable()
    {
        if (controller is not null) controller.OnLand -= onLand;
        if (quibberAdvancedWalkerController is null) return;
        quibberAdvancedWalkerController.OnLedgeGrabbed -= onGrab;
        quibberAdvancedWalkerController.OnLedgeReleased -= onRelease;
    }

    protected override void Update()
    {
        if (controller is null || animator is null) return;
        AnimatorMotion.Drive(controller, animator, animatorTransform ?? tr!, tr!.Up, ref oldMovementVelocity, smoothingFactor, useStrafeAnimations,
            Host.Time.DeltaTime);
        // However the grab ended (a release, a dash, a respawn), the hands go back.
        if (handsShown && quibberAdvancedWalkerController?.currentControllerState != ControllerState.GrabbingLedge) ReleaseLedge();
    }

    private void OnLand(Vector3 momentum)
    {
        if (animator is not null && AnimatorMotion.IsHardLanding(momentum, tr!.Up, landVelocityThreshold)) AnimatorMotion.Land(animator);
    }

    /// <summary>Shows the hands at the ledge point, facing it from the character, and the grab pose.</summary>
    public void GrabLedge(Vector3 ledgePoint)
    {
        animator?.SetBool(IsGrabbing, true);
        if (hands is null) return;
        handsShown = true;
        hands.SetParent(null, true);
        hands.Position = ledgePoint;
        Vector3 flat = ledgePoint - tr!.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-8f) hands.Rotation = QuaternionX.LookRotation(flat, Vector3.UnitY);
        hands.GameObject.SetActive(true);
    }

    /// <summary>Hides the hands, puts them back on the character and ends the grab pose.</summary>
    public void ReleaseLedge()
    {
        animator?.SetBool(IsGrabbing, false);
        handsShown = false;
        if (hands is null) return;
        hands.GameObject.SetActive(false);
        hands.SetParent(startingHandsParent, false);
        hands.LocalPosition = startingHandsLocalPosition;
        hands.LocalRotation = startingHandsLocalRotation;
    }
}
