namespace Engine.UI;

/// <summary>How a sprite's outline mesh is cut; UI images always draw the full rectangle, so both look the same here.</summary>
public enum SpriteMeshType
{
    FullRect,
    Tight,
}
