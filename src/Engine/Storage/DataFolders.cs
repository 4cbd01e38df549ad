namespace Engine.Storage;

/// <summary>Where the user's data lives: the prefs store's file and the persistent data folder beside it.</summary>
public static class DataFolders
{
    /// <summary>Environment variable (after the host's prefix) that overrides the data folder (tests, side-by-side
    /// installs).</summary>
    public const string DataDirectoryVariable = "DATA_DIR";

    /// <summary>File name of the prefs store inside the data folder.</summary>
    public const string PrefsFileName = "prefs.dat";

    /// <summary>Name of the persistent data folder inside the data folder.</summary>
    public const string PersistentFolderName = "persistent";

    /// <summary>Makes <paramref name="folder"/> and its persistent data folder and checks that files can be written
    /// there; a plain one-line reason when it cannot be used, null when it can.</summary>
    public static string? Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, PersistentFolderName));
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string reason = e is UnauthorizedAccessException ? "no permission to write there"
                : FileInPath(folder) is { } file ? $"{Quote.Escaped(file)} is a file, not a folder"
                : Quote.Escaped(e.Message);
            return $"The data folder {Quote.Escaped(folder)} cannot be used: {reason}";
        }
    }

    // The first file (not folder) along the path, if any: it blocks making the folders below it.
    private static string? FileInPath(string folder)
    {
        for (string? p = Path.GetFullPath(Path.Combine(folder, PersistentFolderName)); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>The data folder: <paramref name="configured"/>, else $PREFIX_DATA_DIR, else $XDG_DATA_HOME/name
    /// (when absolute), else ~/.local/share/name, with the prefix and name of <paramref name="options"/>. Always a
    /// full path; not created here.</summary>
    public static string Resolve(string? configured, HostOptions options)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        string appFolder = options.ApplicationName;
        string? env = Environment.GetEnvironmentVariable(options.EnvironmentVariable(DataDirectoryVariable));
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolder);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        return Path.Combine(home, ".local", "share", appFolder);
    }
}
