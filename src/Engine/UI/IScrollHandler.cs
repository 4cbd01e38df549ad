namespace Engine.UI;

/// <summary>Takes the scroll wheel over the object or its children. Called on the main thread from the UI module's
/// pointer update.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>Called with the wheel's movement in <see cref="PointerEventData.ScrollDelta"/> (lines, positive up) and
    /// the mouse position.</summary>
    void OnScroll(PointerEventData eventData);
}
