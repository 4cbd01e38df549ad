namespace Engine.UI;

/// <summary>Takes a pointer's drags: the first object with one, from the object pressed up through its parents,
/// receives the drag. Called on the main thread from the UI module's pointer update.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Called at each move of the dragging pointer (not for a move of zero).</summary>
    void OnDrag(PointerEventData eventData);
}
