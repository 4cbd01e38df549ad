using BenchmarkDotNet.Attributes;
using Engine.Storage;

namespace Quib.Benchmarks;

/// <summary>
/// The prefs store with many large strings (1,000 entries of 4 KB): setting them costs a dictionary write each, and a
/// save writes the file once. The baseline writes the same text to a file and flushes it to disk, so the ratio is what
/// the store's framing, checksum and rename add to a plain durable write.
/// </summary>
[MemoryDiagnoser]
public class PrefsStoreBenchmarks
{
    private const int Entries = 1000;
    private string folder = null!;
    private PrefsStore store = null!;
    private string[] keys = null!;
    private string[] values = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "quib-prefs-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        store = new PrefsStore(Path.Combine(folder, "prefs.dat"));
        keys = Enumerable.Range(0, Entries).Select(i => "game.entry" + i).ToArray();
        values = Enumerable.Range(0, Entries).Select(i => new string((char)('a' + i % 26), 4096)).ToArray();
        for (int i = 0; i < Entries; i++) store.SetString(keys[i], values[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Description = "set 1,000 large strings")]
    public void SetAll()
    {
        for (int i = 0; i < Entries; i++) store.SetString(keys[i], values[i]);
    }

    [Benchmark(Baseline = true, Description = "plain durable write of the same text")]
    public void PlainWrite()
    {
        using var fs = new FileStream(Path.Combine(folder, "plain.txt"), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        using var w = new StreamWriter(fs);
        for (int i = 0; i < Entries; i++)
        {
            w.Write(keys[i]);
            w.Write(values[i]);
        }
        w.Flush();
        fs.Flush(flushToDisk: true);
    }

    [Benchmark(Description = "store save")]
    public void Save()
    {
        // One changed entry makes the save write the whole store.
        store.SetInt("round", round++);
        store.Save();
    }
}
