namespace Engine.UI;

/// <summary>Sizes its rectangle to its content's minimum or preferred size on each axis (its layout group's, else
/// its text's or image's). Applied by the layout pass before the object's own layout group places its children.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => RectTransform.SetLayoutInput(this, ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => RectTransform.SetLayoutInput(this, ref verticalFit, value); }

    protected internal override void OnEnable() => RectTransform.SetLayoutDirty(this);
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);
}
