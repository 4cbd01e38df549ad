namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads from its object (values below 0 are unset), or takes the
/// object out of layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}
