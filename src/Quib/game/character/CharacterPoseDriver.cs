/*
 * Copies the controller's velocity and state to the animator in each Update, unsmoothed and
 * measured on world axes, while jumps and landings arrive as events between OnEnable and
 * OnDisable. The controller must be assigned before OnEnable for those triggers to fire, because
 * Awake looks up only the animator.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>Feeds a character model's animator from its controller every frame (speeds, ground contact, ledge grab,
/// jump and land triggers), so that the procedural humanoid poses follow the movement. Gives the animator the
/// ready humanoid controller when it has none.</summary>
[ExecutionOrder(-50)]
public sealed class CharacterPoseDriver : Behaviour
{
    private static readonly int VerticalSpeed = Animator.StringToHash("VerticalSpeed");
    private static readonly int HorizontalSpeed = Animator.StringToHash("HorizontalSpeed");
    private static readonly int ForwardSpeed = Animator.StringToHash("ForwardSpeed");
    private static readonly int IsGrounded = Animator.StringToHash("IsGrounded");
    private static readonly int IsGrabbing = Animator.StringToHash("IsGrabbing");
    private static readonly int OnJump = Animator.StringToHash("OnJump");
    private static readonly int OnLand = Animator.StringToHash("OnLand");

    public Controller? controller;
    public Animator? animator;

    private VectorEvent? onJump, onLand;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        // An animator that already has a controller keeps it.
        if (animator is not null && animator.Controller is null) animator.Controller = HumanoidController.Create();
    }

    protected override void OnEnable()
    {
        if (controller is null) return;
        // The handlers stay in fields so that OnDisable removes the same delegates that were
        // added, and re-enabling reuses them. They read the animator when the event fires, and
        // each landing triggers, however soft.
        onJump ??= _ => animator?.SetTrigger(OnJump);
        onLand ??= _ => animator?.SetTrigger(OnLand);
        controller.OnJump += onJump;
        controller.OnLand += onLand;
    }

    protected override void OnDisable()
    {
        if (controller is null) return;
        controller.OnJump -= onJump;
        controller.OnLand -= onLand;
    }

    protected override void Update()
    {
        if (controller is null || animator is null) return;
        Vector3 velocity = controller.GetVelocity();
        // A velocity of (3, -2, 4) gives 5 here and -2 as the vertical speed. ForwardSpeed
        // receives the same length, so it is never negative, even when moving backwards.
        float flat = new Vector2(velocity.X, velocity.Z).Length();
        animator.SetFloat(VerticalSpeed, velocity.Y);
        animator.SetFloat(HorizontalSpeed, flat);
        animator.SetFloat(ForwardSpeed, flat);
        animator.SetBool(IsGrounded, controller.IsGrounded());
        // Only this controller type has the ledge state; with any other the flag is written as
        // false.
        animator.SetBool(IsGrabbing, controller is QuibberAdvancedWalkerController c && c.currentControllerState == ControllerState.GrabbingLedge);
    }
}
