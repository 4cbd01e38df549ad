using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The window system's clipboard (needs an open <see cref="GameWindow"/>; empty without one).
/// Main thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc/>
    public string GetText() => GameWindow.IsNative ? Raylib.GetClipboardText_() ?? string.Empty : string.Empty;

    /// <inheritdoc/>
    public void SetText(string text)
    {
        if (GameWindow.IsNative) Raylib.SetClipboardText(text ?? string.Empty);
    }
}
