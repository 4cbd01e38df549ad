namespace Tarvox.Tarvlib;

/// <summary>One raw analytics event as <see cref="TA.Beacon"/> records it; handed on unchanged.</summary>
public sealed class BeaconToPrep
{
    /// <summary>Unix milliseconds (framework clock) when the event was raised.</summary>
    public long ClientMs;

    /// <summary>Local wall-clock time when the event was raised.</summary>
    public DateTime ClientNow;

    public string Name = string.Empty;
    public EventType Type;
    public EventLevel Level;

    /// <summary>Payload: an object whose member names are the keys, or a string-keyed dictionary.</summary>
    public object? Data;

    public bool FromMainThread;
    public EventPriority Priority;

    /// <summary>Engine frame; set only when raised on the main thread.</summary>
    public int? FrameCount;

    /// <summary>Whether the device reported any internet reachability; set only when raised on the main thread.</summary>
    public bool? Connected;

    /// <summary>Short human-readable summary.</summary>
    public string? Gist;

    public override string ToString() => $"{Name} ({Type}, {Level}, {Priority})";
}
