namespace Engine.Platform;

/// <summary>The system clipboard's text. The desktop backend talks to the window system; tests use
/// <see cref="MemoryClipboard"/>. Main thread.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; the empty string when it holds none.</summary>
    string GetText();

    /// <summary>Puts <paramref name="text"/> on the clipboard (null as the empty string).</summary>
    void SetText(string text);
}
