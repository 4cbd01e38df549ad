using Engine.UI;
using Ketrim;

namespace Quibber.Character;

/// <summary>Camera input from an on-screen joystick: its deflection times <see cref="multiplier"/>; pushing the stick up
/// lowers the pitch value, as a drag up does. No input without a joystick.</summary>
public sealed class CameraJoystickInput : CameraInput
{
    public Joystick? joystick;
    public float multiplier = 0.1f;

    public override float GetHorizontalCameraInput() => (joystick?.Horizontal ?? 0f) * multiplier;

    public override float GetVerticalCameraInput() => -(joystick?.Vertical ?? 0f) * multiplier;
}
