namespace Engine.UI;

/// <summary>A graphic that draws nothing and only receives pointer hits (an invisible touch area).</summary>
public sealed class EmptyGraphic : Graphic
{
    protected internal override void Paint(IUIPainter painter, in UIPaintContext ctx) { }
}
