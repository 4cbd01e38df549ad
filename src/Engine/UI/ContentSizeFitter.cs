namespace Engine.UI;

/// <summary>Sizes its rectangle to its content's minimum or preferred size on each axis (its layout group's, else
/// its text's or image's). Applied by the layout pass before the object's own layout group places its children.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;
}
