namespace Engine.Content;

/// <summary>A text file of the assets folder, loaded by path (e.g. "config/levels" for assets/config/levels.json).
/// Immutable; thread-safe.</summary>
public sealed class TextAsset(string path, string text)
{
    /// <summary>Resource path it was loaded from.</summary>
    public string Path { get; } = path;

    /// <summary>The file's whole text.</summary>
    public string Text { get; } = text;

    /// <summary>The same as <see cref="Text"/>.</summary>
    public override string ToString() => Text;
}
