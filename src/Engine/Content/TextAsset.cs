namespace Engine.Content;

/// <summary>A text file of the assets folder, loaded by path (e.g. "config/levels" for assets/config/levels.json).</summary>
public sealed class TextAsset(string path, string text)
{
    /// <summary>Resource path it was loaded from.</summary>
    public string Path { get; } = path;

    public string Text { get; } = text;

    public override string ToString() => Text;
}
