using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Ketrim;

/// <summary>
/// A camera rig turned by yaw and pitch angles (degrees) from its <see cref="CameraInput"/>, every frame. Pitch stays in
/// [-<see cref="upperVerticalLimit"/>, <see cref="lowerVerticalLimit"/>]. Main thread.
/// </summary>
public class CameraController : Behaviour
{
    public float currentXAngle;
    public float currentYAngle;
    public float upperVerticalLimit = 60f;
    public float lowerVerticalLimit = 60f;
    public float oldHorizontalInput;
    public float oldVerticalInput;
    public float cameraSpeed = 250f;
    public bool smoothCameraRotation;
    public float cameraSmoothingFactor = 25f;

    private const float PerFrameAmountTime = 1f / 60f;

    protected Vector3 facingDirection;
    protected Vector3 upwardsDirection;
    protected Transform tr = null!;
    protected CameraInput? cameraInput;
    protected Camera? cam;
    protected float initialXAngle;
    protected float initialYAngle;

    protected override void Awake()
    {
        tr = Transform;
        cam = GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
        cameraInput = GetComponent<CameraInput>();
        if (cameraInput is null)
            Log.Warning($"No camera input script has been attached to {Quote.Value(GameObject.Name)}; the camera does not turn by input.");

        Vector3 euler = tr.LocalEulerAngles;
        currentXAngle = Signed(euler.X);
        currentYAngle = euler.Y;
        RotateCamera(0f, 0f);
        Setup();
        initialXAngle = currentXAngle;
        initialYAngle = currentYAngle;
    }

    // Euler angles come back in [0, 360); a rig pitched up by 10 degrees must start at -10, not be clamped from 350.
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    protected virtual void Setup() { }

    protected override void Update() => HandleCameraRotation();

    protected virtual void HandleCameraRotation()
    {
        if (cameraInput is null) return;
        RotateCamera(cameraInput.GetHorizontalCameraInput(), cameraInput.GetVerticalCameraInput());
    }

    protected void RotateCamera(float newHorizontalInput, float newVerticalInput)
    {
        float dt = Host.Time.DeltaTime;
        if (smoothCameraRotation)
        {
            float k = MathX.Clamp01(dt * cameraSmoothingFactor);
            oldHorizontalInput = MathX.LerpUnclamped(oldHorizontalInput, newHorizontalInput, k);
            oldVerticalInput = MathX.LerpUnclamped(oldVerticalInput, newVerticalInput, k);
        }
        else
        {
            oldHorizontalInput = newHorizontalInput;
            oldVerticalInput = newVerticalInput;
        }
        // A drag's amount is already this frame's: scaling it by the frame time would turn twice as far at 30 fps.
        float scale = cameraInput is { IsPerFrameAmount: true } ? (dt > 0f ? PerFrameAmountTime : 0f) : dt;
        currentXAngle += oldVerticalInput * cameraSpeed * scale;
        currentYAngle += oldHorizontalInput * cameraSpeed * scale;
        currentXAngle = Math.Clamp(currentXAngle, -upperVerticalLimit, lowerVerticalLimit);
        UpdateRotation();
    }

    protected void UpdateRotation()
    {
        tr.LocalRotation = QuaternionX.Euler(0f, currentYAngle, 0f);
        facingDirection = tr.Forward;
        upwardsDirection = tr.Up;
        tr.LocalRotation = QuaternionX.Euler(currentXAngle, currentYAngle, 0f);
    }

    /// <summary>Sets the rig's camera's field of view (degrees), when it has a camera.</summary>
    public void SetFOV(float fov)
    {
        if (cam is not null) cam.FieldOfView = fov;
    }

    /// <summary>Sets both angles (degrees) and applies them at once.</summary>
    public void SetRotationAngles(float xAngle, float yAngle)
    {
        currentXAngle = xAngle;
        currentYAngle = yAngle;
        UpdateRotation();
    }

    /// <summary>Restores the angles taken at creation; they are applied at the next rotation step.</summary>
    public void ResetRotationAngles()
    {
        currentXAngle = initialXAngle;
        currentYAngle = initialYAngle;
    }

    public void RotateTowardPosition(Vector3 position, float lookSpeed) => RotateTowardDirection(position - tr.Position, lookSpeed);

    /// <summary>Turns toward a world direction by at most <paramref name="lookSpeed"/> degrees per second this frame.</summary>
    public void RotateTowardDirection(Vector3 direction, float lookSpeed)
    {
        direction = direction.Normalized();
        Vector3 forward = tr.Forward;
        if (tr.Parent is { } parent)
        {
            direction = parent.InverseTransformDirection(direction);
            forward = parent.InverseTransformDirection(forward);
        }
        float x = VectorMath.GetAngle(new Vector3(0f, forward.Y, 1f), new Vector3(0f, direction.Y, 1f), Vector3.UnitX);
        float y = VectorMath.GetAngle(new Vector3(forward.X, 0f, forward.Z), new Vector3(direction.X, 0f, direction.Z), Vector3.UnitY);
        if (x == 0f && y == 0f) return;

        var change = new Vector2(x, y);
        float max = lookSpeed * Host.Time.DeltaTime;
        if (change.Length() > max) change = change.Normalized() * max;
        currentXAngle = Math.Clamp(currentXAngle + change.X, -upperVerticalLimit, lowerVerticalLimit);
        currentYAngle += change.Y;
        UpdateRotation();
    }

    public Vector3 GetAimingDirection() => tr.Forward;
    public Vector3 GetFacingDirection() => facingDirection;
    public Vector3 GetStrafeDirection() => tr.Right;
    public Vector3 GetUpDirection() => upwardsDirection;
    public float GetCurrentXAngle() => currentXAngle;
    public float GetCurrentYAngle() => currentYAngle;
}
