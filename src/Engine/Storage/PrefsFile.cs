/*
 * Encodes the prefs store's entries into one checksummed file, decodes them again, and sets a
 * damaged file aside. PrefsStore takes a snapshot under its lock and hands it to WriteAtomic,
 * which streams it through AtomicFile's temporary file. On opening, the store deletes a leftover
 * temporary file, then calls Read; InvalidDataException from there leads to MoveAside and an empty
 * store. The class holds no mutable state, so PrefsStore's save lock is what keeps two saves off
 * the same temporary path.
 */
using System.Security.Cryptography;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// The store's file: "QPRF", a version byte, the payload (entry count, then key, kind and value per entry), the
/// payload's length and its SHA-256. A torn or mixed file fails the length or hash check and reads as corrupt.
/// </summary>
internal static class PrefsFile
{
    private static ReadOnlySpan<byte> Magic => "QPRF"u8;
    private const byte Version = 1;
    /// <summary>
    /// Four magic bytes plus the version byte. The hash and the stored length leave these five out.
    /// </summary>
    private const int HeaderSize = 5;
    private const int TrailerSize = 8 + 32;

    public static void WriteAtomic(string path, KeyValuePair<string, PrefsEntry>[] entries) => AtomicFile.Write(path, fs =>
    {
        fs.Write(Magic);
        fs.WriteByte(Version);
        using var sha = SHA256.Create();
        // Bytes pass through the hash on their way to the file. Both wrappers leave their inner
        // stream open because the trailer still has to follow; disposing the hashing stream
        // completes the hash, so sha.Hash may be read only after this block.
        using (var hashing = new CryptoStream(fs, sha, CryptoStreamMode.Write, leaveOpen: true))
        using (var w = new BinaryWriter(hashing, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(entries.Length);
            foreach (var (key, e) in entries)
            {
                w.Write(key);
                w.Write((byte)e.Kind);
                if (e.Kind == PrefsKind.String) w.Write(e.Text!);
                else w.Write(e.Bits);
            }
        }
        // With one int under the key "hp" the payload is 4 (count) + 1 + 2 (length-prefixed key) +
        // 1 (kind) + 4 (bits) = 12 bytes, so the position is 17 here and the file ends at 57.
        long payload = fs.Position - HeaderSize;
        Span<byte> trailer = stackalloc byte[TrailerSize];
        BitConverter.TryWriteBytes(trailer, payload);
        sha.Hash!.CopyTo(trailer[8..]);
        fs.Write(trailer);
    });

    /// <exception cref="InvalidDataException">The file is not a whole store.</exception>
    public static List<KeyValuePair<string, PrefsEntry>> Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // The smallest whole file is an empty store: 5 + 4 + 40 = 49 bytes. Checking this first
        // keeps the slices below in range.
        if (bytes.Length < HeaderSize + 4 + TrailerSize || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException("not a prefs file");
        if (bytes[4] != Version) throw new InvalidDataException($"unknown version {bytes[4]}");
        int payloadLength = bytes.Length - HeaderSize - TrailerSize;
        ReadOnlySpan<byte> trailer = bytes.AsSpan(bytes.Length - TrailerSize);
        if (BitConverter.ToInt64(trailer) != payloadLength) throw new InvalidDataException("length mismatch (torn write)");
        ReadOnlySpan<byte> payload = bytes.AsSpan(HeaderSize, payloadLength);
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(trailer[8..])) throw new InvalidDataException("checksum mismatch");

        // Parsing errors become InvalidDataException, since PrefsStore does not catch
        // FormatException and would fail to open.
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, HeaderSize, payloadLength, writable: false), Encoding.UTF8);
            int count = r.ReadInt32();
            if (count < 0) throw new InvalidDataException("negative entry count");
            // The cap limits only the initial allocation; a larger count still loads, with the
            // list growing.
            var result = new List<KeyValuePair<string, PrefsEntry>>(Math.Min(count, 1 << 16));
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString();
                var kind = (PrefsKind)r.ReadByte();
                PrefsEntry e = kind switch
                {
                    PrefsKind.Int or PrefsKind.Float => new PrefsEntry(kind, r.ReadInt32(), null),
                    PrefsKind.String => new PrefsEntry(kind, 0, r.ReadString()),
                    _ => throw new InvalidDataException($"unknown entry kind {(int)kind}"),
                };
                // Repeated keys are kept in file order, and PrefsStore lets the last one win.
                result.Add(new(key, e));
            }
            return result;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("payload ends early"); }
        catch (FormatException e) { throw new InvalidDataException(e.Message); }
    }

    /// <summary>Highest n of a set-aside copy.</summary>
    public const int MaxAsideCopies = 9_999;

    /// <summary>Moves an unreadable file to the first free "&lt;path&gt;.corrupt-&lt;n&gt;"; with every n taken, over the
    /// oldest copy (with a warning), so the latest damaged file is always kept. Null when it cannot be moved.</summary>
    public static string? MoveAside(string path)
    {
        for (int n = 1; n <= MaxAsideCopies; n++)
        {
            string target = AsideName(path, n);
            if (File.Exists(target)) continue;
            try
            {
                // Without overwrite, a name taken since the check above throws; the filter below
                // then moves on to the next n.
                File.Move(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not move {Quote.Escaped(path)} aside: {Quote.Message(e.Message)}");
                return null;
            }
        }
        // Age is the last write time, which a move preserves, not the moment of setting aside.
        string oldest = Enumerable.Range(1, MaxAsideCopies).Select(n => AsideName(path, n)).MinBy(File.GetLastWriteTimeUtc)!;
        try
        {
            File.Move(path, oldest, overwrite: true);
            Log.Warning($"All {MaxAsideCopies} set-aside copies of {Quote.Escaped(path)} are taken: the oldest, {Quote.Escaped(oldest)}, is replaced");
            return oldest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not move {Quote.Escaped(path)} aside over {Quote.Escaped(oldest)}: {Quote.Message(e.Message)}");
            return null;
        }
    }

    private static string AsideName(string path, int n) => $"{path}.corrupt-{n}";

    /// <summary>Removes the temporary file of a save that never finished.</summary>
    public static void DeleteStaleTemp(string path)
    {
        // A missing file is no error, and one that cannot be deleted is ignored because the next
        // save truncates it.
        try { File.Delete(AtomicFile.TempOf(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
