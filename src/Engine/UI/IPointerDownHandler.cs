namespace Engine.UI;

/// <summary>Takes a pointer's press: the event system calls the first object with one, from the object hit up through
/// its parents. Called on the main thread from the UI module's pointer update.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Called at the press, with the pointer; the object that handles it is the one its release goes
    /// to.</summary>
    void OnPointerDown(PointerEventData eventData);
}
