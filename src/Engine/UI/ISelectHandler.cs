namespace Engine.UI;

/// <summary>Learns when the object becomes selected: a press landed on it or a child (or it took the press). Called on
/// the main thread from the UI module's pointer update.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>Called with the pressing pointer, or null when selected from code.</summary>
    void OnSelect(PointerEventData? eventData);
}
