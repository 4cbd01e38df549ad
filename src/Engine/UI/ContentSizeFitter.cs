namespace Engine.UI;

/// <summary>Sizes its rectangle to its content's minimum or preferred size on each axis (its layout group's, else its
/// text's or image's). Applied by the layout pass before the object's own layout group places its children. A child of
/// a layout group that sets its size on the same axis cannot be fitted too: that is logged once, naming the object and
/// the axis. Main thread.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode horizontalFit, verticalFit;
    private bool reportedHorizontal, reportedVertical;

    /// <summary>What the width follows (default <see cref="FitMode.Unconstrained"/>: left as it is).</summary>
    public FitMode HorizontalFit { get => horizontalFit; set => RectTransform.SetLayoutInput(this, ref horizontalFit, value); }

    /// <summary>What the height follows (default <see cref="FitMode.Unconstrained"/>: left as it is).</summary>
    public FitMode VerticalFit { get => verticalFit; set => RectTransform.SetLayoutInput(this, ref verticalFit, value); }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RectTransform.SetLayoutDirty(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);

    internal FitMode FitAlong(Axis axis) => axis == Axis.Horizontal ? horizontalFit : verticalFit;

    /// <summary>Says once per axis when the parent's layout group sizes this rectangle along <paramref name="axis"/>
    /// too: the fitter's size is kept, but the group placed the siblings after it for the size it gave.</summary>
    internal void ReportSizedByGroup(Axis axis)
    {
        ref bool reported = ref axis == Axis.Horizontal ? ref reportedHorizontal : ref reportedVertical;
        if (reported || this.Rect().ParentRect?.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } group
            || !group.ControlsSize(axis) || !LayoutGroup.IsItem(Transform, out _)) return;
        reported = true;
        string size = axis == Axis.Horizontal ? "width" : "height";
        Log.Error($"ContentSizeFitter on {Quote.Value(LayoutErrors.PathOf(this))}: its parent's {group.GetType().Name} sets its {size} too " +
                  $"(ChildControl{(axis == Axis.Horizontal ? "Width" : "Height")}); the {axis.Name()} fit ({FitAlong(axis)}) and the group cannot both size it");
    }
}
