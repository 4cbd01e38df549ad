namespace Engine.UI;

/// <summary>A graphic that draws nothing and only receives pointer hits (an invisible touch area). Main
/// thread.</summary>
public sealed class EmptyGraphic : Graphic
{
    /// <inheritdoc/>
    protected internal override void Paint(IUIPainter painter, in UIPaintContext ctx) { }
}
