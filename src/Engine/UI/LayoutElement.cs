namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from its object (values below 0 are unset), or takes the
/// object out of layout.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool ignoreLayout;
    private float minWidth = -1, minHeight = -1;
    private float preferredWidth = -1, preferredHeight = -1;
    private float flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => RectTransform.SetLayoutInput(this, ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => RectTransform.SetLayoutInput(this, ref minWidth, LayoutErrors.Finite(this, "minimum size", Axis.Horizontal, value)); }
    public float MinHeight { get => minHeight; set => RectTransform.SetLayoutInput(this, ref minHeight, LayoutErrors.Finite(this, "minimum size", Axis.Vertical, value)); }
    public float PreferredWidth { get => preferredWidth; set => RectTransform.SetLayoutInput(this, ref preferredWidth, LayoutErrors.Finite(this, "preferred size", Axis.Horizontal, value)); }
    public float PreferredHeight { get => preferredHeight; set => RectTransform.SetLayoutInput(this, ref preferredHeight, LayoutErrors.Finite(this, "preferred size", Axis.Vertical, value)); }
    public float FlexibleWidth { get => flexibleWidth; set => RectTransform.SetLayoutInput(this, ref flexibleWidth, LayoutErrors.Finite(this, "flexible weight", Axis.Horizontal, value)); }
    public float FlexibleHeight { get => flexibleHeight; set => RectTransform.SetLayoutInput(this, ref flexibleHeight, LayoutErrors.Finite(this, "flexible weight", Axis.Vertical, value)); }

    protected internal override void OnEnable() => RectTransform.SetLayoutDirty(this);
    protected internal override void OnDisable() => RectTransform.SetLayoutDirty(this);
}
