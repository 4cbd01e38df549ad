namespace Engine.UI;

/// <summary>How a sprite without a texture is drawn.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring }
