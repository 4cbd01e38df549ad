namespace Engine.Storage;

/// <summary>Writes a file whole or not at all: into "&lt;path&gt;.tmp", flushed to the disk, then renamed over the
/// file, so that a failed write (a full disk, a kill) leaves the file as it was.</summary>
internal static class AtomicFile
{
    /// <summary>The temporary file of <paramref name="path"/>.</summary>
    public static string TempOf(string path) => path + ".tmp";

    /// <exception cref="IOException">The write or the rename failed; the temporary file is removed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file cannot be written.</exception>
    public static void Write(string path, Action<FileStream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = TempOf(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
