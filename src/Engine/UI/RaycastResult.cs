namespace Engine.UI;

/// <summary>A UI hit: the graphic and its object, the hit tester that found it, and its place in the draw order.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, GraphicRaycaster? Module, int SortingOrder, int Depth);
