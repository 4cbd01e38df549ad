using System.Numerics;
using Engine;
using Engine.Platform;

namespace Tarvox.Tarvlib;

/// <summary>
/// Decides from the motion sensors whether the device is held in the hand or lies still and flat, reports every
/// change as "player_device" and measures the hand-held time of the current activity. The analytics service creates
/// it only for a device with motion sensors (zeros from missing sensors would read as held in the hand). Main thread.
/// </summary>
public sealed class GyroAnalytics
{
    public const int averageN = 100;
    public const float StillThreshold = 0.05f;
    public const float FlatTolerance = 0.1f;

    private readonly MotionSensors sensors;
    private readonly MovingAverage still = new(averageN);
    private readonly MovingAverage flat = new(averageN);
    private bool isHandHeld;
    private float? handHeldStartTime;
    private float timeInHandheld;

    public GyroAnalytics(MotionSensors sensors) => this.sensors = sensors;

    /// <summary>The current verdict; false until decided.</summary>
    public bool IsHandHeld
    {
        get => isHandHeld;
        private set
        {
            if (isHandHeld == value) return;
            isHandHeld = value;
            OnHandHeldChanged(value);
        }
    }

    /// <summary>Switches the gyroscope on.</summary>
    public void Init() => sensors.GyroEnabled = true;

    /// <summary>The per-frame sample, from the analytics service's per-frame step.</summary>
    public void Update()
    {
        Vector3 rotation = sensors.RotationRate;
        Vector3 user = sensors.UserAcceleration;
        float z = sensors.Acceleration.Z;
        // A reading that is not a number decides nothing.
        if (!float.IsFinite(z) || !float.IsFinite(rotation.LengthSquared()) || !float.IsFinite(user.LengthSquared())) return;
        still.Add(rotation.Length() < StillThreshold && user.Length() < StillThreshold ? 1 : 0);
        flat.Add(MathF.Abs(z + 1) < FlatTolerance ? 1 : 0);
        if (still.Count < averageN) return;
        if (flat.Average() >= 0.98f && still.Average() >= 0.1f) IsHandHeld = false;
        if (flat.Average() < 0.5f) IsHandHeld = true;
    }

    /// <summary>A new activity starts: its hand-held time starts at 0 (or now, within a hand-held spell).</summary>
    public void ActivityChanged()
    {
        timeInHandheld = 0;
        handHeldStartTime = IsHandHeld ? ScreenTime() : null;
    }

    /// <summary>Seconds held in the hand in the current activity, the running spell included.</summary>
    public float GetScreenTimeInHandHeld()
    {
        if (!IsHandHeld || ScreenTime() is not { } now || handHeldStartTime is not { } start) return timeInHandheld;
        return timeInHandheld + now - start;
    }

    private void OnHandHeldChanged(bool value)
    {
        TA.Player_Device(new DeviceData("handheld", value));
        if (value) handHeldStartTime = ScreenTime();
        else if (ScreenTime() is { } now && handHeldStartTime is { } start) timeInHandheld += now - start;
    }

    private static float? ScreenTime() => TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun();

    public sealed record DeviceData(string type, bool value);
}
