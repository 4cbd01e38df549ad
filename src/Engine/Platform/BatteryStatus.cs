namespace Engine.Platform;

/// <summary>The battery's charging state.</summary>
public enum BatteryStatus
{
    /// <summary>The device cannot tell (a desktop without a battery).</summary>
    Unknown,
    /// <summary>Plugged in and charging.</summary>
    Charging,
    /// <summary>Running on the battery.</summary>
    Discharging,
    /// <summary>Plugged in but not charging.</summary>
    NotCharging,
    /// <summary>Plugged in and full.</summary>
    Full,
}
