using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Keeps the ALSA library from writing its own error lines to standard error. The audio device is opened through
/// it on Linux, and on a machine without a sound card it reports every probe it fails (some thirty lines) before
/// the open fails; that failure is reported once in our own log instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    /// <summary>Installs a handler that drops ALSA's error lines; does nothing where the library is missing.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Drop);
    }

    // The C handler is variadic; the arguments after the format are not read, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
