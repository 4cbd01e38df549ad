namespace Engine.UI;

/// <summary>Learns when a drag on it ends. Called on the main thread from the UI module's pointer update.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Called at the release of the dragging pointer, after its up and click.</summary>
    void OnEndDrag(PointerEventData eventData);
}
