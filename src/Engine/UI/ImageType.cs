namespace Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle (the default).</summary>
    Simple,

    /// <summary>The part <see cref="Image.FillAmount"/> of it, as <see cref="Image.FillMethod"/> cuts it.</summary>
    Filled,
}
