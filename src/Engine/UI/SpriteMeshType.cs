namespace Engine.UI;

/// <summary>How a sprite's outline mesh is cut; UI images always draw the full rectangle, so both look the same
/// here.</summary>
public enum SpriteMeshType
{
    /// <summary>The sprite's whole rectangle (the default).</summary>
    FullRect,

    /// <summary>An outline around its opaque pixels.</summary>
    Tight,
}
