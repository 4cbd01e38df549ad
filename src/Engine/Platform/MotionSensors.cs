using System.Numerics;

namespace Engine.Platform;

/// <summary>
/// The device's motion sensors: acceleration in units of gravity with z pointing out of the screen, the gyroscope's
/// rotation rate (radians per second) and the user acceleration (gravity removed, in units of gravity). A device
/// without them (the desktop) reads <see cref="None"/>: not available, every reading zero. Read on the main thread.
/// </summary>
public class MotionSensors
{
    /// <summary>The sensors of a device without any: not available, every reading zero.</summary>
    public static readonly MotionSensors None = new();

    /// <summary>Whether the device has the sensors (false on desktop).</summary>
    public virtual bool Available => false;

    /// <summary>Whether the gyroscope is switched on; a device without one keeps it off.</summary>
    public virtual bool GyroEnabled
    {
        get => false;
        set { }
    }

    /// <summary>Acceleration in units of gravity (z out of the screen), gravity included.</summary>
    public virtual Vector3 Acceleration => Vector3.Zero;
    /// <summary>The gyroscope's rotation rate about each axis, radians per second; zero while <see cref="GyroEnabled"/>
    /// is off.</summary>
    public virtual Vector3 RotationRate => Vector3.Zero;
    /// <summary>Acceleration the user gives the device, gravity removed, in units of gravity.</summary>
    public virtual Vector3 UserAcceleration => Vector3.Zero;
}
