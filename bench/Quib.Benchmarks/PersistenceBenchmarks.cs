using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Tarvox.Tarvlib;

namespace Quib.Benchmarks;

/// <summary>
/// What the persistence conventions add to the plain library and to plain fields: a batch of beacon-like records
/// written with the shared Beacon settings against the library with an equivalent settings object made once, and the
/// read and the main-thread set of an int state property against a plain field (the set also writes the prefs
/// store's memory, as every main-thread set does).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PersistenceBenchmarks
{
    public enum Kind { UserAction, GameEvent }

    public sealed record Record(string name, Kind type, int level, System.Numerics.Vector3 at, string? gist);

    private readonly JsonSerializerSettings plain = new() { Converters = { new StringEnumConverter() } };
    private Record[] batch = null!;
    private Host host = null!;
    private IntStateProperty property = null!;
    private int field;

    [GlobalSetup]
    public void Setup()
    {
        batch = Enumerable.Range(0, 100).Select(i => new Record("level_won", Kind.GameEvent, i, new(i, 2, 3), null)).ToArray();
        string folder = Path.Combine(Path.GetTempPath(), "quib-persist-bench-" + Environment.ProcessId);
        host = new Host(new HostOptions { DataDirectory = folder });
        host.EnterMain();
        property = new IntStateProperty("bench_counter");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        string folder = host.DataPath;
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [BenchmarkCategory("json"), Benchmark(Baseline = true, Description = "plain library, 100 records")]
    public string PlainBatch() => JsonConvert.SerializeObject(batch, plain);

    [BenchmarkCategory("json"), Benchmark(Description = "Beacon settings, 100 records")]
    public string BeaconBatch() => JsonSerialization.Serialize(batch, "transmit", settings: JsonSerialization.BeaconSerSettings);

    [BenchmarkCategory("state"), Benchmark(Baseline = true, Description = "plain field read and write")]
    public int PlainField()
    {
        field++;
        return field;
    }

    [BenchmarkCategory("state"), Benchmark(Description = "state property read and set")]
    public int PropertyReadAndSet()
    {
        property.Value = property.Value + 1;
        return property.Value;
    }
}
