namespace Tarvox.Tarvlib;

/// <summary>The hand-held detector. A desktop has no motion sensors: the device never counts as held in the hand,
/// so no change is reported and the hand-held time stays 0.</summary>
public sealed class GyroAnalytics
{
    /// <summary>Whether the device is held in the hand; never on a desktop.</summary>
    public bool IsHandHeld { get; private set; }

    /// <summary>Switches the sensors on: there are none.</summary>
    public void Init()
    {
    }

    /// <summary>The per-frame sample, from the analytics service's per-frame step.</summary>
    public void Update()
    {
    }

    /// <summary>A new activity starts: its hand-held time starts at 0.</summary>
    public void OnActivityChanged()
    {
    }

    /// <summary>Seconds held in the hand in the current activity.</summary>
    public float GetScreenTimeInHandHeld() => 0f;
}
