using Engine;
using Engine.Storage;

namespace Tarvox.Tarvlib;

public partial class StorageService
{
    /// <summary>The folder that holds the engine's prefs store.</summary>
    public string SharedDataPath => Path.GetDirectoryName(TarvoxPrefs.Store.FilePath)!;

    /// <summary>Logs every file, then every subfolder, directly in the persistent data folder.</summary>
    public void ListAllPersistentDataPathFiles() => ListFolder(Host.PersistentDataPath);

    /// <summary>Logs every file, then every subfolder, directly in <see cref="SharedDataPath"/>.</summary>
    public void ListAllSharedDataPathFiles() => ListFolder(SharedDataPath);

    /// <summary>Deletes every file directly in <see cref="SharedDataPath"/>, without logging.</summary>
    public void DeleteAllSharedDataPathFiles()
    {
        foreach (string file in Directory.EnumerateFiles(SharedDataPath)) File.Delete(file);
    }

    /// <summary>Logs every entry of the prefs store: its slot type, its key and its value.</summary>
    public void ListAllPrefsKeysAndValuesOnAndroid()
    {
        PrefsStore store = TarvoxPrefs.Store;
        foreach (string key in store.Keys.Order(StringComparer.Ordinal))
        {
            var (type, value) = Describe(store, key);
            Log.Info("Type: " + type);
            // Stored keys and values are outside text: each stays on its line.
            Log.Info("name: " + Quote.Bare(key));
            Log.Info("Value: " + (value.Length == 0 ? "Empty" : Quote.Bare(value)));
        }
    }

    private static void ListFolder(string folder)
    {
        foreach (string file in Directory.EnumerateFiles(folder)) Log.Info(Quote.Escaped(file));
        foreach (string dir in Directory.EnumerateDirectories(folder)) Log.Info(Quote.Escaped(dir));
    }

    // The store tells its slots apart only through its typed reads: a read of another slot gives the default.
    private static (string Type, string Value) Describe(PrefsStore store, string key)
    {
        string marker = new('\0', 1);
        string text = store.GetString(key, marker);
        if (!ReferenceEquals(text, marker)) return ("string", text);
        float f = store.GetFloat(key, 1f);
        if (f.Equals(store.GetFloat(key, 2f))) return ("float", f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ("int", store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
