using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The program's one native window (raylib allows one per process). Open it before the first frame; the
/// <see cref="RenderModule"/> draws into it and <see cref="RaylibInputSource"/> reads it. Main thread.
/// </summary>
public static class GameWindow
{
    /// <summary>Counts the windows opened; GPU resources belong to the window they were made for.</summary>
    public static int Generation { get; private set; }

    private static (int Width, int Height) headlessSize;

    /// <summary>True between <see cref="Open"/> (or <see cref="OpenHeadless"/>) and <see cref="Close"/>.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>True while the open window is one without a display (<see cref="OpenHeadless"/>).</summary>
    public static bool IsHeadless { get; private set; }

    /// <summary>True while a raylib window is open: native calls (input, audio device, clipboard, monitor) may be made.</summary>
    internal static bool IsNative => IsOpen && !IsHeadless;

    /// <summary>Opens a resizable window of <paramref name="width"/> by <paramref name="height"/> pixels (no larger
    /// than the screen: a larger size is cut to it, with a warning), or a full-screen one at the monitor's size.</summary>
    /// <exception cref="InvalidOperationException">A window is already open, or none could be created (no display).</exception>
    public static void Open(int width, int height, string title, bool fullscreen = false)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Without an X display the native window library (built for X11) crashes the process instead of failing.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display: $DISPLAY is not set (run under xvfb-run for a virtual one)");
        if (OperatingSystem.IsLinux() && !XDisplayConnection.TryHold())
            throw new InvalidOperationException($"The X display {Quote.Value(Environment.GetEnvironmentVariable("DISPLAY"))} cannot be reached");
        // X refuses a window past its size limits with an error that ends the process; no window is wider than the screen.
        if (OperatingSystem.IsLinux() && !fullscreen && XDisplayConnection.ScreenSize() is var (screenWidth, screenHeight)
            && (width > screenWidth || height > screenHeight))
        {
            Log.Warning($"A {width} × {height} window does not fit the {screenWidth} × {screenHeight} screen; it opens at "
                + $"{Math.Min(width, screenWidth)} × {Math.Min(height, screenHeight)}");
            width = Math.Min(width, screenWidth);
            height = Math.Min(height, screenHeight);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window could be opened (is a display available?)");
        // Escape is game input here, not a close request.
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        Generation++;
    }

    /// <summary>
    /// Opens a window without a display, for tests that need a drawing window but no pixels: no X display, GL or
    /// native library is touched. The render module walks its frames as in a real window (culling, grouping,
    /// counts), meshes and textures get handles, shapes are counted, screenshots are not saved, and the size stays
    /// <paramref name="width"/> by <paramref name="height"/> pixels. The input, audio and clipboard stay those of a
    /// host without a window. Close it with <see cref="Close"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">A window (either kind) is already open.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A size is 0 or negative.</exception>
    public static void OpenHeadless(int width, int height)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        headlessSize = (width, height);
        IsHeadless = true;
        IsOpen = true;
        Generation++;
    }

    /// <summary>Frames per second the end of each drawn frame waits for; 0 or less: no wait. Headless: no wait ever.</summary>
    public static void SetTargetFrameRate(int fps)
    {
        if (!IsHeadless) Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>The window's width in pixels; 0 while none is open.</summary>
    public static int Width => IsHeadless ? headlessSize.Width : IsOpen ? Raylib.GetScreenWidth() : 0;

    /// <summary>The window's height in pixels; 0 while none is open.</summary>
    public static int Height => IsHeadless ? headlessSize.Height : IsOpen ? Raylib.GetScreenHeight() : 0;

    /// <summary>Raised just before the window closes, while it is still open (the audio device closes here).</summary>
    public static event Action? Closing;

    /// <summary>Closes the open window (either kind), raising <see cref="Closing"/> first; nothing when none is open.</summary>
    public static void Close()
    {
        if (!IsOpen) return;
        try { Closing?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        IsOpen = false;
        if (IsHeadless) IsHeadless = false;
        else Raylib.CloseWindow();
    }
}
