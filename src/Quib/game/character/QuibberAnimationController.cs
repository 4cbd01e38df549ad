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
public sealed class QuibberAnimationController : AnimatorDriver
{
    private static readonly int IsGrabbing = Animator.StringToHash("IsGrabbing");

    public Transform? hands;
    public QuibberAdvancedWalkerController? quibberAdvancedWalkerController;

    private Transform? tr;
    private Transform? startingHandsParent;
    private Vector3 startingHandsLocalPosition;
    private Quaternion startingHandsLocalRotation;
    private bool handsShown;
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
        base.OnEnable();
        if (quibberAdvancedWalkerController is null) return;
        quibberAdvancedWalkerController.OnLedgeGrabbed += onGrab ??= GrabLedge;
        quibberAdvancedWalkerController.OnLedgeReleased += onRelease ??= ReleaseLedge;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (quibberAdvancedWalkerController is null) return;
        quibberAdvancedWalkerController.OnLedgeGrabbed -= onGrab;
        quibberAdvancedWalkerController.OnLedgeReleased -= onRelease;
    }

    // However the grab ended (a release, a dash, a respawn), the hands go back.
    protected override void AfterDrive()
    {
        if (handsShown && quibberAdvancedWalkerController?.currentControllerState != ControllerState.GrabbingLedge) ReleaseLedge();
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
