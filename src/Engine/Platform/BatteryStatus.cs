namespace Engine.Platform;

/// <summary>The battery's charging state.</summary>
public enum BatteryStatus
{
    Unknown,
    Charging,
    Discharging,
    NotCharging,
    Full,
}
