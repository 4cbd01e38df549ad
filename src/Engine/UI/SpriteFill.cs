namespace Engine.UI;

/// <summary>How much of a sprite is shown: by a fill method (none: all of it).</summary>
/// <param name="Method">How the sprite is cut; null draws all of it.</param>
/// <param name="Amount">The shown fraction, 0 to 1 (1 or more: all of it).</param>
/// <param name="Reverse">Fills from the opposite side (right, top, or anticlockwise).</param>
public readonly record struct SpriteFill(FillMethod? Method, float Amount, bool Reverse)
{
    /// <summary>The whole sprite.</summary>
    public static readonly SpriteFill Full = new(null, 1f, false);
}
