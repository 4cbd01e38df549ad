/*
 * Splits a controller's velocity along the caller's up axis and writes the parts to animator
 * parameters through name hashes computed once. No motion state is kept here: the smoothed
 * horizontal velocity lives in the caller's ref argument, which has to come back unchanged on the
 * next frame. Landing is separate from the per-frame path, and Land fires its trigger
 * unconditionally, so the caller tests the momentum with IsHardLanding first.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>The animator driving that the character's and the avatar's animation components share: speeds from the
/// controller's velocity (the horizontal part smoothed), ground contact and strafing.</summary>
internal static class AnimatorMotion
{
    private static readonly int VerticalSpeed = Animator.StringToHash("VerticalSpeed");
    private static readonly int HorizontalSpeed = Animator.StringToHash("HorizontalSpeed");
    private static readonly int ForwardSpeed = Animator.StringToHash("ForwardSpeed");
    private static readonly int StrafeSpeed = Animator.StringToHash("StrafeSpeed");
    private static readonly int IsGrounded = Animator.StringToHash("IsGrounded");
    private static readonly int IsStrafing = Animator.StringToHash("IsStrafing");
    private static readonly int OnLandTrigger = Animator.StringToHash("OnLand");

    public static void Drive(Controller controller, Animator animator, Transform animatorTransform, Vector3 up, ref Vector3 oldMovementVelocity,
        float smoothingFactor, bool useStrafeAnimations, float deltaTime)
    {
        Vector3 v = controller.GetVelocity();
        Vector3 horizontal = v - up * Vector3.Dot(v, up);
        Vector3 vertical = v - horizontal;
        // At a rate of 40, a 0.01 s frame moves 40% of the way to the new velocity; from 0.025 s
        // on, the clamp makes it snap there instead of overshooting.
        oldMovementVelocity = Vector3.Lerp(oldMovementVelocity, horizontal, MathX.Clamp01(smoothingFactor * deltaTime));
        // Length drops the direction, so the sign is restored from the up axis: falling at 3 gives
        // -3.
        animator.SetFloat(VerticalSpeed, Vector3.Dot(vertical, up) < 0f ? -vertical.Length() : vertical.Length());
        animator.SetFloat(HorizontalSpeed, oldMovementVelocity.Length());
        if (useStrafeAnimations)
        {
            // In the model's own space Z runs along its facing and X sideways. With strafing off,
            // both floats keep their last values.
            Vector3 local = animatorTransform.InverseTransformDirection(oldMovementVelocity);
            animator.SetFloat(ForwardSpeed, local.Z);
            animator.SetFloat(StrafeSpeed, local.X);
        }
        animator.SetBool(IsGrounded, controller.IsGrounded());
        animator.SetBool(IsStrafing, useStrafeAnimations);
    }

    /// <summary>Whether a landing with <paramref name="momentum"/> is hard enough to show (or sound).</summary>
    public static bool IsHardLanding(Vector3 momentum, Vector3 up, float threshold) => Vector3.Dot(momentum, up) <= -threshold;

    public static void Land(Animator animator) => animator.SetTrigger(OnLandTrigger);
}
