using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// One connection to the X server, opened before the first window and held for the life of the process. An X server
/// resets when its last client leaves (a virtual one under xvfb-run does); a window opened during the reset cannot
/// reach the display, and raylib then carries on into its GL set-up without a context and crashes the process.
/// Holding a connection keeps the server from resetting between windows, and an unreachable display is found here,
/// where it can be reported.
/// </summary>
internal static partial class XDisplayConnection
{
    private static IntPtr display;

    /// <summary>True once the display was reached (at once on later calls).</summary>
    public static bool TryHold()
    {
        if (display != IntPtr.Zero) return true;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        return display != IntPtr.Zero;
    }

    /// <summary>The size in pixels of the held display's default screen; null before <see cref="TryHold"/> succeeded.</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (display == IntPtr.Zero) return null;
        int screen = XDefaultScreen(display);
        return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
