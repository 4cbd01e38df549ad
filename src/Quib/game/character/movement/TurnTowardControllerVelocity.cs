using System.Numerics;
using Engine;

namespace Ketrim;

/// <summary>Turns the character's model (yaw only) toward the controller's velocity after every frame, slower as the
/// remaining angle falls below <see cref="fallOffAngle"/>.</summary>
public sealed class TurnTowardControllerVelocity : Behaviour
{
    public Controller? controller;
    public float turnSpeed = 500f;
    public float fallOffAngle = 90f;
    public bool ignoreControllerMomentum;

    private Transform parentTransform = null!;
    private Transform tr = null!;
    private float currentYRotation;

    protected override void Start()
    {
        tr = Transform;
        parentTransform = tr.Parent ?? tr;
        if (controller is null)
        {
            Log.Warning("No controller script has been assigned to this 'TurnTowardControllerVelocity' component!");
            Enabled = false;
        }
    }

    /// <summary>Reads the stored yaw again from the model (also called directly on respawn).</summary>
    protected override void OnEnable() => currentYRotation = Transform.LocalEulerAngles.Y;

    /// <summary>Public form of the enable step, for respawn.</summary>
    public void ReadCurrentRotation() => OnEnable();

    protected override void LateUpdate()
    {
        if (controller is null) return;
        Vector3 velocity = ignoreControllerMomentum ? controller.GetMovementVelocity() : controller.GetVelocity();
        Vector3 up = parentTransform.Up;
        velocity = Vector3X.ProjectOnPlane(velocity, up);
        if (velocity.Length() < 0.001f) return;

        float angle = VectorMath.GetAngle(tr.Forward, velocity.Normalized(), up);
        float factor = fallOffAngle == 0f ? 0f : MathX.Clamp01(MathF.Abs(angle) / fallOffAngle);
        float step = MathF.Sign(angle) * factor * Host.Time.DeltaTime * turnSpeed;
        if (MathF.Abs(step) > MathF.Abs(angle)) step = angle;

        currentYRotation += step;
        if (currentYRotation > 360f) currentYRotation -= 360f;
        if (currentYRotation < -360f) currentYRotation += 360f;
        tr.LocalRotation = QuaternionX.Euler(0f, currentYRotation, 0f);
    }
}
