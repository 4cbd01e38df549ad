namespace Engine.Platform;

/// <summary>A clipboard that lives in this process only (headless hosts). Any thread.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private volatile string text = string.Empty;

    /// <inheritdoc/>
    public string GetText() => text;

    /// <inheritdoc/>
    public void SetText(string value) => text = value ?? string.Empty;
}
