namespace Quib.Testing;

/// <summary>A temporary copy of the shipped assets folder that a test may damage; deleted on dispose.</summary>
internal sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        string real;
        using (var host = new Engine.Host()) real = host.AssetsRoot;
        Root = Directory.CreateTempSubdirectory("quib-assets-copy-").FullName;
        foreach (string dir in Directory.EnumerateDirectories(real, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(real, dir)));
        foreach (string file in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(real, file)));
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Cuts the file after its first <paramref name="bytes"/> bytes.</summary>
    public void Cut(string relative, int bytes)
    {
        using var stream = new FileStream(PathOf(relative), FileMode.Open);
        stream.SetLength(bytes);
    }

    /// <summary>Replaces the first occurrence of <paramref name="text"/> in the file.</summary>
    public void Replace(string relative, string text, string with)
    {
        string content = File.ReadAllText(PathOf(relative));
        int at = content.IndexOf(text, StringComparison.Ordinal);
        if (at < 0) throw new ArgumentException($"'{text}' is not in {relative}");
        File.WriteAllText(PathOf(relative), content[..at] + with + content[(at + text.Length)..]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
