namespace Engine.UI;

/// <summary>Learns when a drag on it starts. Called on the main thread from the UI module's pointer update.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Called once the pointer that pressed the object moved the event system's drag threshold from where it
    /// pressed.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
