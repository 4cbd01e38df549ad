namespace Engine.UI;

/// <summary>How a sprite without a texture is drawn.</summary>
public enum SpriteShape
{
    /// <summary>The rectangle filled (the default).</summary>
    Rectangle,

    /// <summary>The rectangle with rounded corners of the sprite's <see cref="Sprite.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The largest circle centred in the rectangle, filled.</summary>
    Circle,

    /// <summary>That circle's outer fifth: a ring from 0.8 of its radius to its edge.</summary>
    Ring,
}
