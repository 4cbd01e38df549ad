namespace Tarvox.Tarvlib;

/// <summary>Who raised an analytics event; sent by name.</summary>
public enum EventType
{
    UserAction,
    GameEvent,
    SystemEvent,
}
