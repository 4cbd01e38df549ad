namespace Engine.UI;

/// <summary>Padding in canvas units on each side (default 0 all round).</summary>
/// <param name="Left">Space before the first column of children.</param>
/// <param name="Right">Space after the last column.</param>
/// <param name="Top">Space above the first row.</param>
/// <param name="Bottom">Space below the last row.</param>
public record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    /// <summary>Left plus right: the width the padding takes.</summary>
    public readonly int Horizontal => Left + Right;

    /// <summary>Top plus bottom: the height the padding takes.</summary>
    public readonly int Vertical => Top + Bottom;
}
