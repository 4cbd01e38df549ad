namespace Engine.Platform;

/// <summary>How the program's window fills the screen.</summary>
public enum FullScreenMode
{
    ExclusiveFullScreen,
    FullScreenWindow,
    MaximizedWindow,
    Windowed,
}
