namespace Engine.UI;

/// <summary>Learns when a pointer comes over the object or one of its children. Called on the main thread from the UI
/// module's pointer update.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Called when the topmost object under the pointer becomes this object or one below it.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
