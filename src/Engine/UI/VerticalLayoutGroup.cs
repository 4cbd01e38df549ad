namespace Engine.UI;

/// <summary>Places its children in a column, top to bottom. Main thread.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <inheritdoc/>
    protected override Axis MainAxis => Axis.Vertical;
}
