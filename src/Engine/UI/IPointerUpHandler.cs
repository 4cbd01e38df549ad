namespace Engine.UI;

/// <summary>Takes the release of a pointer whose press it took, wherever the pointer is then (or when a drag took the
/// pointer to another object). Called on the main thread from the UI module's pointer update.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Called at the release, with the pointer.</summary>
    void OnPointerUp(PointerEventData eventData);
}
