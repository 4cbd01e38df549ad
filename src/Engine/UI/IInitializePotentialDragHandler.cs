namespace Engine.UI;

/// <summary>Called at the press on the object that would take a drag. Called on the main thread from the UI module's
/// pointer update.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Called at the press, before any movement, on the object that would take the drag (a scroll view stops
    /// its fling here).</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
