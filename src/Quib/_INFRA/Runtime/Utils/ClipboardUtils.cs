/*
 * Reads and writes clipboard text through the current host's device, looked up on each call, so a
 * host must be running.
 */
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>The system clipboard. Main thread.</summary>
public static class ClipboardUtils
{
    public static void Copy(string text) => CurrentDevice().ClipboardText = text;

    public static string Read() => CurrentDevice().ClipboardText;

    private static Engine.Platform.DeviceInfo CurrentDevice() =>
        AmbientHost.Require("No running host").Device;
}
