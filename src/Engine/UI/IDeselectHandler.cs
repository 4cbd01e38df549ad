namespace Engine.UI;

/// <summary>The selection moved away from this object (another object was pressed). Called on the main thread from the
/// UI module's pointer update.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>Called with the pointer whose press moved the selection, or null when it was moved from code.</summary>
    void OnDeselect(PointerEventData? eventData);
}
