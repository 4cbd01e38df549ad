namespace Engine.UI;

/// <summary>How much of a sprite is shown: by a fill method (none: all of it).</summary>
public readonly record struct SpriteFill(FillMethod? Method, float Amount, bool Reverse)
{
    public static readonly SpriteFill Full = new(null, 1f, false);
}
