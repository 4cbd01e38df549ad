namespace Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything below it to its own rectangle (a scroll view's
/// viewport) on screen-space canvases. Main thread.</summary>
public sealed class RectMask2D : Behaviour
{
}
