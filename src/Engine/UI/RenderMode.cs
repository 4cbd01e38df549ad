namespace Engine.UI;

/// <summary>Where a root canvas lives: over the screen, or as a flat panel in the 3D world (floating labels).</summary>
public enum RenderMode
{
    /// <summary>Over the screen, one canvas unit a screen pixel times the scale factor (the default).</summary>
    ScreenSpaceOverlay,

    /// <summary>A panel placed by its transform in the world and drawn through the main camera.</summary>
    WorldSpace,
}
