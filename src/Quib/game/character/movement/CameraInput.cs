using Engine;

namespace Ketrim;

/// <summary>Input that turns a camera rig: horizontal (yaw) and vertical (pitch) amounts for this frame.</summary>
public abstract class CameraInput : Behaviour
{
    public abstract float GetHorizontalCameraInput();
    public abstract float GetVerticalCameraInput();

    /// <summary>True when the amounts are distances moved this frame (a drag) rather than rates (a stick): the rig
    /// then turns by them whatever the frame time, as far as one frame at 60 fps turns it for a rate.</summary>
    public virtual bool IsPerFrameAmount => false;
}
