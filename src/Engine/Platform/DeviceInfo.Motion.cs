namespace Engine.Platform;

public partial class DeviceInfo
{
    /// <summary>The motion sensors; a desktop has none.</summary>
    public virtual MotionSensors Motion => MotionSensors.None;
}
