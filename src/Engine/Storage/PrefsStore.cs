namespace Engine.Storage;

/// <summary>
/// The platform key-value store: typed int, float and string slots kept in memory and written to one file by
/// <see cref="Save"/>. Sets never touch the disk. Thread-safe: any thread may read, write or save.
/// A save is atomic (temporary file in the same folder, flushed to disk, renamed over the old file), so the file on
/// disk always holds one whole saved state. An unreadable file is logged, moved aside as "&lt;name&gt;.corrupt-&lt;n&gt;"
/// (over the oldest copy once all 9,999 names are taken) and the store starts empty.
/// </summary>
public sealed partial class PrefsStore
{
    private readonly object gate = new();
    private readonly object saveGate = new();
    private readonly Dictionary<string, PrefsEntry> entries = new(StringComparer.Ordinal);
    private bool dirty;
    private bool sealedFile;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it when the file exists.</summary>
    public PrefsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys.</summary>
    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>The int under the key; <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return entries.TryGetValue(key, out PrefsEntry e) && e.Kind == PrefsKind.Int ? e.Bits : defaultValue;
    }

    /// <summary>The float under the key; <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return entries.TryGetValue(key, out PrefsEntry e) && e.Kind == PrefsKind.Float ? BitConverter.Int32BitsToSingle(e.Bits) : defaultValue;
    }

    /// <summary>The string under the key; <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return entries.TryGetValue(key, out PrefsEntry e) && e.Kind == PrefsKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores an int under the key, replacing a value of any type (in memory until <see cref="Save"/>).</summary>
    public void SetInt(string key, int value) => Set(key, new PrefsEntry(PrefsKind.Int, value, null));

    /// <summary>Stores a float under the key, replacing a value of any type (in memory until <see cref="Save"/>).</summary>
    public void SetFloat(string key, float value) => Set(key, new PrefsEntry(PrefsKind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Set(key, new PrefsEntry(PrefsKind.String, 0, value ?? string.Empty));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    /// <summary>Saves now and keeps the file as it is from then on: later saves (the quit's among them) write
    /// nothing, while the store in memory still works. For a reset that must leave only what it saved.</summary>
    public bool Seal()
    {
        lock (saveGate)
        {
            bool saved = Save();
            sealedFile = true;
            return saved;
        }
    }

    /// <summary>Removes the key and its value; an absent key is no change.</summary>
    public void DeleteKey(string key)
    {
        lock (gate) dirty |= entries.Remove(key);
    }

    /// <summary>Removes every key (the file changes at the next <see cref="Save"/>).</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= entries.Count > 0;
            entries.Clear();
        }
    }

    /// <summary>The keys in no particular order (a copy).</summary>
    public string[] Keys
    {
        get { lock (gate) return entries.Keys.ToArray(); }
    }

    private void Set(string key, PrefsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = entry;
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the store to disk when it changed since the last save or load. Blocks the calling thread for the
    /// write; concurrent saves are serialized and the last one holds the latest state. A failed write (folder not
    /// writable, disk full) is logged as an error, leaves the previous file as it was and keeps the changes for the
    /// next save; it gives false.
    /// </summary>
    public bool Save()
    {
        lock (saveGate)
        {
            if (sealedFile) return true;
            KeyValuePair<string, PrefsEntry>[] snapshot;
            lock (gate)
            {
                if (!dirty && File.Exists(FilePath)) return true;
                snapshot = entries.ToArray();
                dirty = false;
            }
            try
            {
                PrefsFile.WriteAtomic(FilePath, snapshot);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate) dirty = true;
                Log.Error($"Prefs store {Quote.Escaped(FilePath)} could not be saved: {Quote.Message(e.Message)}");
                return false;
            }
        }
    }

    private void Load()
    {
        PrefsFile.DeleteStaleTemp(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            foreach (var (key, value) in PrefsFile.Read(FilePath)) entries[key] = value;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            entries.Clear();
            string? kept = PrefsFile.MoveAside(FilePath);
            Log.Error($"Prefs store {Quote.Escaped(FilePath)} is unreadable ({Quote.Message(e.Message)}); kept as {Quote.Escaped(kept ?? "nothing")}, starting empty");
        }
    }
}
