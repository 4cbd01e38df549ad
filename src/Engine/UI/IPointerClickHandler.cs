namespace Engine.UI;

/// <summary>Press and release on the same object. Called on the main thread from the UI module's pointer
/// update.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Called at a release over the object that took the press, unless a drag took the pointer elsewhere
    /// meanwhile.</summary>
    void OnPointerClick(PointerEventData eventData);
}
