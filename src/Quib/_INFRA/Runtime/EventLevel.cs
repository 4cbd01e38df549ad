namespace Tarvox.Tarvlib;

/// <summary>Severity of an analytics event; sent by name.</summary>
public enum EventLevel
{
    Info,
    Warn,
    Error,
}
