namespace Engine.Content;

/// <summary>Resource paths: relative, forward slashes, no extension, never leaving the assets folder.</summary>
internal static class ResourcePath
{
    /// <summary>The normalized path, or null when it is empty, rooted or steps outside ("..").</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        string p = path.Replace('\\', '/').TrimEnd('/');
        if (p.Length == 0 || Path.IsPathRooted(p) || p.Contains(':') || p.Contains('\0')) return null;
        foreach (string segment in p.Split('/'))
            if (segment is "" or "." or "..") return null;
        return p;
    }

    public static string ToFile(string root, string folder, string path, string extension)
        => Path.Combine(root, folder, path.Replace('/', Path.DirectorySeparatorChar) + extension);
}
