namespace Engine.Platform;

/// <summary>Which way up the screen is held; a desktop reports landscape or portrait from its window's shape.</summary>
public enum ScreenOrientation
{
    /// <summary>No screen yet (a headless host).</summary>
    Unknown,
    /// <summary>Taller than wide, upright.</summary>
    Portrait,
    /// <summary>Taller than wide, turned over.</summary>
    PortraitUpsideDown,
    /// <summary>Wider than high (what a desktop reports).</summary>
    LandscapeLeft,
    /// <summary>Wider than high, turned the other way.</summary>
    LandscapeRight,
}
