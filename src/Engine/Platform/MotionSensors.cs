using System.Numerics;

namespace Engine.Platform;

/// <summary>
/// The device's motion sensors: acceleration in units of gravity with z pointing out of the screen, the gyroscope's
/// rotation rate (radians per second) and the user acceleration (gravity removed, in units of gravity). A device
/// without them (the desktop) reads <see cref="None"/>: not available, every reading zero.
/// </summary>
public class MotionSensors
{
    public static readonly MotionSensors None = new();

    public virtual bool Available => false;

    /// <summary>Whether the gyroscope is switched on; a device without one keeps it off.</summary>
    public virtual bool GyroEnabled
    {
        get => false;
        set { }
    }

    public virtual Vector3 Acceleration => Vector3.Zero;
    public virtual Vector3 RotationRate => Vector3.Zero;
    public virtual Vector3 UserAcceleration => Vector3.Zero;
}
