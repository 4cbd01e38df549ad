namespace Engine.UI;

/// <summary>Where text (or a layout group's children) sits in its rectangle: a row (upper, middle, lower) and a column
/// (left, centre, right), in that order, so the value's index divided by 3 is the row and its remainder the
/// column.</summary>
public enum TextAnchor
{
    /// <summary>At the top edge, left (the default).</summary>
    UpperLeft,

    /// <summary>At the top edge, centred.</summary>
    UpperCenter,

    /// <summary>At the top edge, right.</summary>
    UpperRight,

    /// <summary>At the middle, left.</summary>
    MiddleLeft,

    /// <summary>At the middle, centred.</summary>
    MiddleCenter,

    /// <summary>At the middle, right.</summary>
    MiddleRight,

    /// <summary>At the bottom edge, left.</summary>
    LowerLeft,

    /// <summary>At the bottom edge, centred.</summary>
    LowerCenter,

    /// <summary>At the bottom edge, right.</summary>
    LowerRight,
}

internal static class AnchorX
{
    public static float H(TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (y down).</summary>
    public static float V(TextAnchor a) => (int)a / 3 * 0.5f;
}
