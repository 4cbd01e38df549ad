using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    /// <summary>The monitor the window is on: its size and refresh rate; null while no window is open or the window
    /// is headless.</summary>
    public Resolution? CurrentResolution
    {
        get
        {
            if (!GameWindow.IsNative) return null;
            int monitor = Raylib.GetCurrentMonitor();
            return new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorRefreshRate(monitor));
        }
    }

    /// <summary>Whether the window covers the screen; null while no window is open or the window is headless.</summary>
    public FullScreenMode? FullScreenMode => !GameWindow.IsNative ? null
        : Raylib.IsWindowFullscreen() ? Platform.FullScreenMode.ExclusiveFullScreen
        : Raylib.IsWindowMaximized() ? Platform.FullScreenMode.MaximizedWindow
        : Platform.FullScreenMode.Windowed;
}
