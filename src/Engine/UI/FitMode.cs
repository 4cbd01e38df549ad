namespace Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes its rectangle to along one axis.</summary>
public enum FitMode
{
    /// <summary>Nothing: the rectangle keeps the size it is given (the default).</summary>
    Unconstrained,

    /// <summary>The content's minimum size (its layout group's, or its layout element's).</summary>
    MinSize,

    /// <summary>The content's preferred size (its layout group's, its text's or image's, or its layout
    /// element's).</summary>
    PreferredSize,
}
