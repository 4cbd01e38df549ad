namespace Engine.UI;

/// <summary>How a filled <see cref="Image"/> shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>A part of the width, from the left edge (reversed: from the right).</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom edge (reversed: from the top).</summary>
    Vertical,

    /// <summary>A sector of the circle inscribed in the rectangle, from the top clockwise (reversed: anticlockwise);
    /// the sprite's texture is not drawn.</summary>
    Radial360,
}
