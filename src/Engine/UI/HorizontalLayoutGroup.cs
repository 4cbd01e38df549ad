namespace Engine.UI;

/// <summary>Places its children in a row, left to right. Main thread.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <inheritdoc/>
    protected override Axis MainAxis => Axis.Horizontal;
}
