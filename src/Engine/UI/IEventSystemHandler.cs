namespace Engine.UI;

/// <summary>Marks a component that takes UI events; the event system finds handlers on the hit object or its
/// parents.</summary>
public interface IEventSystemHandler { }
