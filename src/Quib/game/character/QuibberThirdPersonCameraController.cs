using System.Numerics;
using Engine;
using Ketrim;

namespace Quibber.Character;

/// <summary>The third-person camera rig: turned by its camera input and, while no finger turns it, by itself toward
/// the direction the character moves (faster the faster it runs, not at all when it runs straight at the camera).</summary>
public sealed class QuibberThirdPersonCameraController : CameraController
{
    public bool turnCameraTowardMovementDirection = true;
    public Controller? controller;
    public float maximumMovementSpeed = 7f;
    public float cameraTurnSpeed = 120f;
    public CameraTouchControl? cameraTouchControl;

    protected override void Setup()
    {
        if (controller is null) Log.Warning($"No controller reference has been assigned to this script. ({GameObject.Name})");
        cameraTouchControl = GetComponent<CameraTouchControl>();
    }

    protected override void HandleCameraRotation()
    {
        base.HandleCameraRotation();
        if (controller is null || !turnCameraTowardMovementDirection) return;
        if (cameraTouchControl is not null && cameraTouchControl.IsTouchingCamera) return;
        RotateTowardsVelocity(controller.GetVelocity(), cameraTurnSpeed);
    }

    /// <summary>Turns the yaw toward the flattened velocity by at most <paramref name="speed"/> degrees per second,
    /// weighted by the angle and by the speed relative to <see cref="maximumMovementSpeed"/>.</summary>
    public void RotateTowardsVelocity(Vector3 velocity, float speed)
    {
        velocity = VectorMath.RemoveDotVector(velocity, upwardsDirection);
        float angle = VectorMath.GetAngle(facingDirection, velocity, upwardsDirection);
        float step = MathF.Sign(angle) * speed * Host.Time.DeltaTime;
        float abs = MathF.Abs(angle);
        float weight = abs > 90f ? MathF.Abs(180f - abs) / 90f : abs / 90f;
        float speedWeight = maximumMovementSpeed == 0f ? 0f : MathX.Clamp01(velocity.Length() / maximumMovementSpeed);
        float turn = abs < MathF.Abs(weight * step) ? angle : weight * step;
        SetRotationAngles(currentXAngle, currentYAngle + turn * speedWeight);
    }
}
