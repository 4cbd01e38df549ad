using System.Diagnostics.CodeAnalysis;
using System.Text;
using Engine;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// Keeps objects and texts as files in the app's persistent data folder: one file per object name (the name with
/// the characters the platform forbids in file names replaced by "_", plus ".json"), holding UTF-8 JSON. Every save
/// replaces the whole file atomically (a temporary file in the same folder, flushed, then renamed over it), so a
/// crash leaves the old or the new content, never a torn file. Most operations are static and work without the
/// service; nothing is cached and nothing orders overlapping operations on one name.
/// </summary>
public partial class StorageService : ServiceBase
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static string? _dataPath;

    /// <summary>The folder of the storage files: the engine's persistent data folder unless set (null unsets it).</summary>
    /// <exception cref="InvalidOperationException">Read while unset and no host is running.</exception>
    [AllowNull]
    public static string DataPath
    {
        get => _dataPath ??= RunningHost.PersistentDataPath;
        set => _dataPath = value;
    }

    // The static file calls name no object; the service's own start-up uses its host instead.
    private static Host RunningHost => AmbientHost.Require("No running host: the persistent data folder is unknown");

    /// <summary>The full path of the object's file.</summary>
    public static string GetFilename(string objName)
    {
        char[] forbidden = Path.GetInvalidFileNameChars();
        var cleaned = new StringBuilder(objName.Length);
        foreach (char c in objName) cleaned.Append(Array.IndexOf(forbidden, c) >= 0 ? '_' : c);
        return DataPath + "/" + cleaned + ".json";
    }

    /// <summary>Writes the object with the Default JSON settings, asynchronously.</summary>
    /// <exception cref="IOException">"Failed to save Storage object of type ..." with the cause inside.</exception>
    public static async Task SaveObject<T>(T obj, string objName, bool prettify = false)
    {
        string fileName = GetFilename(objName);
        try
        {
            string json = JsonSerialization.Serialize(obj, objName, prettify);
            await WriteAtomicAsync(fileName, json);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to save Storage object of type '" + typeof(T).Name + "' to '" + fileName + "'", e);
        }
    }

    /// <summary>Reads the object with the Default JSON settings, asynchronously; a missing file gives
    /// <paramref name="defaultValue"/>.</summary>
    /// <exception cref="IOException">"Failed to load Storage object of type ..." with the cause (a parse failure
    /// included) inside; the file stays as it is.</exception>
    public static async Task<T> LoadObject<T>(string objName, T defaultValue = default!)
    {
        string filename = GetFilename(objName);
        try
        {
            if (!File.Exists(filename)) return defaultValue;
            string json = await File.ReadAllTextAsync(filename, Utf8);
            return JsonSerialization.Deserialize<T>(json, "storage." + objName);
        }
        catch (Exception e)
        {
            throw new IOException("Failed to load Storage object of type '" + typeof(T).Name + "' from '" + filename + "'", e);
        }
    }

    /// <summary>
    /// Writes the object with the library's plain JSON defaults (see <see cref="JsonUtils"/>), blocking. With
    /// <paramref name="objAccessLock"/>, that lock is held while the object is serialized (not while the file is
    /// written), so threads changing the object under it see a consistent snapshot written.
    /// </summary>
    public static void SaveObjectSync<T>(T obj, string objName, bool prettify = false, object? objAccessLock = null)
    {
        Formatting formatting = prettify ? Formatting.Indented : Formatting.None;
        string json;
        if (objAccessLock is null) json = JsonUtils.SerializeObject(obj, objName, formatting);
        else
        {
            lock (objAccessLock) json = JsonUtils.SerializeObject(obj, objName, formatting);
        }
        SaveStringSync(json, objName);
    }

    /// <summary>Reads the object with the plain defaults; a missing file gives <paramref name="defaultValue"/>; a
    /// parse failure reaches the caller unchanged.</summary>
    public static T LoadObjectSync<T>(string objName, T defaultValue = default!)
    {
        string? json = LoadStringSync(objName);
        return json is null ? defaultValue : JsonUtils.DeserializeObject<T>(json, objName);
    }

    /// <summary>Sets <see cref="DataPath"/> to the engine's persistent data folder and removes the temporary files
    /// that saves cut short by a crash left there.</summary>
    protected internal override void PreInit()
    {
        DataPath = Host.PersistentDataPath;
        RemoveStaleTempFiles(DataPath);
    }

    // Nothing saves before the service starts, so every temporary file found then belongs to a run that ended mid-save.
    private static void RemoveStaleTempFiles(string folder)
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*.json.*.tmp"))
        {
            if (!IsTempName(Path.GetFileName(file))) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Storage: stale temporary file {Quote.Escaped(file)} could not be removed: {Quote.Message(e.Message)}");
            }
        }
    }

    // "<name>.json.<8 hex digits>.tmp", as TempNameFor makes them.
    private static bool IsTempName(string name)
    {
        const int tail = 1 + 8 + 4;
        if (name.Length <= tail + 5 || !name.EndsWith(".tmp", StringComparison.Ordinal) || name[^tail] != '.') return false;
        if (!name.AsSpan(0, name.Length - tail).EndsWith(".json", StringComparison.Ordinal)) return false;
        foreach (char c in name.AsSpan(name.Length - tail + 1, 8)) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Deletes the object's file; true when it existed.</summary>
    public bool DeleteObject(string objName)
    {
        string fileName = GetFilename(objName);
        if (!File.Exists(fileName)) return false;
        File.Delete(fileName);
        return true;
    }

    public bool ObjectExists(string objName) => File.Exists(GetFilename(objName));
}
