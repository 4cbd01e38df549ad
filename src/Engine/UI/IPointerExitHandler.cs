namespace Engine.UI;

/// <summary>Learns when a pointer leaves the object and its children. Called on the main thread from the UI module's
/// pointer update.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Called when the topmost object under the pointer is no longer this object or one below it (the release
    /// of a touch counts).</summary>
    void OnPointerExit(PointerEventData eventData);
}
