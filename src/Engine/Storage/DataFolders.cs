namespace Engine.Storage;

/// <summary>Where the user's data lives: the prefs store's file and the persistent data folder beside it.</summary>
public static class DataFolders
{
    /// <summary>Environment variable that overrides the data folder (tests, side-by-side installs).</summary>
    public const string EnvironmentVariable = "QUIB_DATA_DIR";

    /// <summary>Name of the app's folder under the XDG data home.</summary>
    public const string AppFolderName = "quib";

    /// <summary>File name of the prefs store inside the data folder.</summary>
    public const string PrefsFileName = "prefs.dat";

    /// <summary>Name of the persistent data folder inside the data folder.</summary>
    public const string PersistentFolderName = "persistent";

    /// <summary>The data folder: <paramref name="configured"/>, else $QUIB_DATA_DIR, else $XDG_DATA_HOME/quib
    /// (when absolute), else ~/.local/share/quib. Always a full path; not created here.</summary>
    public static string Resolve(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
