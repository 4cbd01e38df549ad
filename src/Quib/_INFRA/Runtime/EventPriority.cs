namespace Tarvox.Tarvlib;

/// <summary>How urgently an analytics event is sent; sent by name.</summary>
public enum EventPriority
{
    VeryLow,
    Low,
    Normal,
    High,
    Urgent,
}
