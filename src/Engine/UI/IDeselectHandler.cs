namespace Engine.UI;

/// <summary>The selection moved away from this object (another object was pressed).</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }
