using Engine;
using Ketrim;

namespace Quibber.Character;

/// <summary>Desktop camera input: the drag of <see cref="touchControl"/> (a finger or the mouse) plus the gamepad's right
/// stick scaled by <see cref="stickMultiplier"/>. Put it before the touch control so that the rig reads it.</summary>
public sealed class CameraStickInput : CameraInput
{
    public CameraTouchControl? touchControl;

    /// <summary>Input per unit of stick deflection (the rig turns by this × its camera speed per second).</summary>
    public float stickMultiplier = 0.6f;

    public override float GetHorizontalCameraInput()
        => (touchControl?.GetHorizontalCameraInput() ?? 0f) + Host.Input.GetAxis("Right X") * stickMultiplier;

    // Pushing the stick up looks up (lowers the pitch), as a drag up does.
    public override float GetVerticalCameraInput()
        => (touchControl?.GetVerticalCameraInput() ?? 0f) - Host.Input.GetAxis("Right Y") * stickMultiplier;
}
