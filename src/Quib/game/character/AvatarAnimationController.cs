using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>Drives an avatar model's animator under any controller: speeds and ground contact every frame, a jump
/// trigger on every jump and a landing trigger on a hard landing.</summary>
public sealed class AvatarAnimationController : AnimatorDriver
{
    private static readonly int OnJumpTrigger = Animator.StringToHash("OnJump");

    private VectorEvent? onJump;

    protected override void Awake()
    {
        controller ??= GetComponentInParent<Controller>();
        animator ??= GetComponent<Animator>();
        animatorTransform ??= animator?.Transform;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (controller is not null) controller.OnJump += onJump ??= _ => animator?.SetTrigger(OnJumpTrigger);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (controller is not null) controller.OnJump -= onJump;
    }
}
