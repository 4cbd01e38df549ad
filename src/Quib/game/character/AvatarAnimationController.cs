using System.Numerics;
using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>Drives an avatar model's animator under any controller: speeds and ground contact every frame, a jump
/// trigger on every jump and a landing trigger on a hard landing.</summary>
public sealed class AvatarAnimationController : Behaviour
{
    private static readonly int OnJumpTrigger = Animator.StringToHash("OnJump");

    public Controller? controller;
    public Animator? animator;
    public Transform? animatorTransform;
    public bool useStrafeAnimations;
    public float landVelocityThreshold = 5f;
    public float smoothingFactor = 40f;
    public Vector3 oldMovementVelocity;

    private Transform? tr;
    private VectorEvent? onLand, onJump;

    protected override void Awake()
    {
        tr = Transform;
        controller ??= GetComponentInParent<Controller>();
        animator ??= GetComponent<Animator>();
        animatorTransform ??= animator?.Transform;
    }

    protected override void OnEnable()
    {
        if (controller is null) return;
        controller.OnLand += onLand ??= m =>
        {
            if (animator is not null && AnimatorMotion.IsHardLanding(m, tr!.Up, landVelocityThreshold)) AnimatorMotion.Land(animator);
        };
        controller.OnJump += onJump ??= _ => animator?.SetTrigger(OnJumpTrigger);
    }

    protected override void OnDisable()
    {
        if (controller is null) return;
        controller.OnLand -= onLand;
        controller.OnJump -= onJump;
    }

    protected override void Update()
    {
        if (controller is null || animator is null) return;
        AnimatorMotion.Drive(controller, animator, animatorTransform ?? tr!, tr!.Up, ref oldMovementVelocity, smoothingFactor, useStrafeAnimations,
            Host.Time.DeltaTime);
    }
}
