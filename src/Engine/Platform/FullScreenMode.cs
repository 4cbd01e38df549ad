namespace Engine.Platform;

/// <summary>How the program's window fills the screen.</summary>
public enum FullScreenMode
{
    /// <summary>The program owns the display, at its own resolution.</summary>
    ExclusiveFullScreen,
    /// <summary>A borderless window over the whole screen.</summary>
    FullScreenWindow,
    /// <summary>A window maximised on the desktop.</summary>
    MaximizedWindow,
    /// <summary>A normal window.</summary>
    Windowed,
}
