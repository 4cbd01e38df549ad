using Engine;

namespace Ketrim;

/// <summary>Input that turns a camera rig: horizontal (yaw) and vertical (pitch) amounts for this frame.</summary>
public abstract class CameraInput : Behaviour
{
    public abstract float GetHorizontalCameraInput();
    public abstract float GetVerticalCameraInput();
}
