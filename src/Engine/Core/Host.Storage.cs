using Engine.Storage;

namespace Engine;

public sealed partial class Host
{
    private readonly object storageGate = new();
    private string? dataPath;
    private PrefsStore? prefs;

    /// <summary>The user's data folder (see <see cref="DataFolders.Resolve"/>); created on first use of the prefs
    /// store or the persistent data folder.</summary>
    public string DataPath
    {
        get
        {
            lock (storageGate) return dataPath ??= DataFolders.Resolve(Options.DataDirectory, Options);
        }
    }

    /// <summary>The prefs store, opened from <see cref="DataPath"/> on first use. Thread-safe.</summary>
    public PrefsStore Prefs
    {
        get
        {
            lock (storageGate) return prefs ??= new PrefsStore(Path.Combine(DataPath, DataFolders.PrefsFileName));
        }
    }

    // Saves the store if it was ever opened; a failed save is logged by the store.
    private void SavePrefs()
    {
        PrefsStore? open;
        lock (storageGate) open = prefs;
        open?.Save();
    }

    /// <summary>The app's persistent data folder, a folder of its own under <see cref="DataPath"/> (never holding the
    /// prefs store); created when read.</summary>
    public string PersistentDataPath
    {
        get
        {
            string path = Path.Combine(DataPath, DataFolders.PersistentFolderName);
            Directory.CreateDirectory(path);
            return path;
        }
    }
}
