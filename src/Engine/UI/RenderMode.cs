namespace Engine.UI;

/// <summary>Where a root canvas lives: over the screen, or as a flat panel in the 3D world (floating labels).</summary>
public enum RenderMode { ScreenSpaceOverlay, WorldSpace }
