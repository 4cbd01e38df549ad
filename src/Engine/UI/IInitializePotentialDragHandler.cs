namespace Engine.UI;

/// <summary>Called at the press on the object that would take a drag.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
