using System.Numerics;
using Engine;
using Engine.Animation;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// What the character's and the avatar's animation components share: every frame the animator gets the controller's
/// speeds, ground contact and strafing (<see cref="AnimatorMotion.Drive"/>), and a hard landing fires the landing
/// trigger. Nothing is driven while the controller or the animator is missing.
/// </summary>
public abstract class AnimatorDriver : Behaviour
{
    public Controller? controller;
    public Animator? animator;
    public Transform? animatorTransform;
    public bool useStrafeAnimations;
    /// <summary>Downward speed (u/s) from which a landing is animated.</summary>
    public float landVelocityThreshold = 5f;
    /// <summary>Smoothing rate of the horizontal velocity, per second.</summary>
    public float smoothingFactor = 40f;
    public Vector3 oldMovementVelocity;

    private VectorEvent? onLand;

    protected override void OnEnable()
    {
        if (controller is not null) controller.OnLand += onLand ??= OnLand;
    }

    protected override void OnDisable()
    {
        if (controller is not null) controller.OnLand -= onLand;
    }

    protected override void Update()
    {
        if (controller is null || animator is null) return;
        AnimatorMotion.Drive(controller, animator, animatorTransform ?? Transform, Transform.Up, ref oldMovementVelocity, smoothingFactor,
            useStrafeAnimations, Host.Time.DeltaTime);
        AfterDrive();
    }

    /// <summary>Runs after each frame's driving (not on a frame where the controller or the animator is missing).</summary>
    protected virtual void AfterDrive() { }

    private void OnLand(Vector3 momentum)
    {
        if (animator is not null && AnimatorMotion.IsHardLanding(momentum, Transform.Up, landVelocityThreshold)) AnimatorMotion.Land(animator);
    }
}
