using Engine;

namespace Tarvox.Tarvlib;

public partial class StorageService
{
    /// <summary>Writes the text to the object's file, blocking; a failure reaches the caller.</summary>
    public static void SaveStringSync(string objJson, string objName)
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("StorageService.SaveStringSync.WriteFile." + objName + ".Sync");
        WriteAtomic(GetFilename(objName), objJson);
    }

    /// <summary>Starts writing the text and returns at once; a failure is reported, never returned.</summary>
    public static void SaveStringAsync(string objJson, string objName) => _ = SaveStringDetached(objJson, objName);

    private static async Task SaveStringDetached(string objJson, string objName)
    {
        try
        {
            using SectionWrapper? _ = ProfilingUtils.ProfileSection("StorageService.SaveStringSync.WriteFile." + objName + ".Async");
            await WriteAtomicAsync(GetFilename(objName), objJson);
        }
        catch (Exception e)
        {
            TA.Exception("StorageService.SaveStringAsync", e);
        }
    }

    /// <summary>The file's whole text; null when it is missing.</summary>
    public static string? LoadStringSync(string objName)
    {
        string fileName = GetFilename(objName);
        if (!File.Exists(fileName)) return null;
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("StorageService.LoadStringSync.ReadFile." + objName + ".Sync");
        return File.ReadAllText(fileName, Utf8);
    }

    /// <summary>The file's whole text, read asynchronously; null when it is missing.</summary>
    public static async Task<string?> LoadStringAsync(string objName)
    {
        string fileName = GetFilename(objName);
        if (!File.Exists(fileName)) return null;
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("StorageService.LoadStringAsync.ReadFile." + objName + ".Sync");
        return await File.ReadAllTextAsync(fileName, Utf8);
    }

    /// <summary>Deletes the object's file when it exists.</summary>
    public static void DeleteObjectSync(string objName)
    {
        string fileName = GetFilename(objName);
        if (File.Exists(fileName)) File.Delete(fileName);
    }

    /// <summary>
    /// Deletes every regular file directly in the engine's persistent data folder (subfolders and links untouched)
    /// except the files of the given object names, logging "File deleted: " and each path. Every file is tried; the
    /// ones that could not be deleted are reported together at the end. A persistent folder that is a link or lies
    /// outside the data folder is not touched at all.
    /// </summary>
    /// <exception cref="IOException">The folder is a link or outside the data folder (nothing deleted).</exception>
    /// <exception cref="AggregateException">Some files could not be deleted (the others were).</exception>
    public static void DeleteAllPersistentDataPathFiles(List<string>? storageNamesNotToDelete)
    {
        Host host = RunningHost;
        string folder = host.PersistentDataPath;
        CheckInsideDataFolder(host, folder);
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in storageNamesNotToDelete ?? []) keep.Add(Path.GetFullPath(GetFilename(name)));
        var failures = new List<Exception>();
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            if (keep.Contains(Path.GetFullPath(file))) continue;
            var info = new FileInfo(file);
            if (info.LinkTarget is not null) continue;
            try
            {
                FileDeleter(info);
                Log.Info("File deleted: " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures.Add(new IOException($"{Quote.Value(file)} could not be deleted: {e.Message}", e));
            }
        }
        if (failures.Count > 0) throw new AggregateException("Some persistent files could not be deleted", failures);
    }

    // The one deletion tests make fail: no single file can be made undeletable the same way on every platform.
    internal static Action<FileInfo> FileDeleter { get; set; } = static f => f.Delete();

    private static void CheckInsideDataFolder(Host host, string folder)
    {
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(host.DataPath)) + Path.DirectorySeparatorChar;
        var dir = new DirectoryInfo(folder);
        if (dir.LinkTarget is not null || !Path.GetFullPath(folder).StartsWith(data, StringComparison.Ordinal))
            throw new IOException($"The persistent data folder {Quote.Value(folder)} is a link or outside the data folder {Quote.Value(data)}: nothing deleted");
    }

    // Temporary file beside the target, flushed to disk, then renamed over it.
    private static void WriteAtomic(string fileName, string text)
    {
        string temp = TempNameFor(fileName);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Utf8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, fileName, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static async Task WriteAtomicAsync(string fileName, string text)
    {
        string temp = TempNameFor(fileName);
        try
        {
            await using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await fs.WriteAsync(Utf8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, fileName, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string TempNameFor(string fileName) => fileName + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
