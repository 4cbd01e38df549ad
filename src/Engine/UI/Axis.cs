namespace Engine.UI;

/// <summary>An axis of a UI rectangle as the layout reads it: widths, x positions and left/right padding run along
/// <see cref="Horizontal"/>, heights, y positions and top/bottom padding along <see cref="Vertical"/>.</summary>
public enum Axis
{
    /// <summary>Left to right (widths).</summary>
    Horizontal,

    /// <summary>Top to bottom (heights).</summary>
    Vertical,
}
