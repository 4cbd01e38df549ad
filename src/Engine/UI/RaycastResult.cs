namespace Engine.UI;

/// <summary>A UI hit: the graphic and its object, the hit tester that found it, and its place in the draw
/// order.</summary>
/// <param name="GameObject">The object of the graphic hit.</param>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="Module">The raycaster of the graphic's root canvas that found it.</param>
/// <param name="SortingOrder">The sorting order of the canvas it draws with (higher is on top).</param>
/// <param name="Depth">Its place in its canvas's draw order (higher draws later, on top).</param>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, GraphicRaycaster? Module, int SortingOrder, int Depth);
