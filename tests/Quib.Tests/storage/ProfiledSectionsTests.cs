/*
 * Runs one operation per theory row and checks that the profiling statistics afterwards hold a
 * count under the expected section name. The constructor points storage at the test host's data
 * folder and flushes the statistics, so counts gathered earlier cannot satisfy the assertion.
 * xUnit builds a new instance for each row, which repeats that setup before the operation runs.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

/// <summary>Slow conversions and file access show under their labelled profiling sections.</summary>
public class ProfiledSectionsTests : IDisposable
{
    private readonly DataHost data = new();

    public ProfiledSectionsTests()
    {
        StorageService.DataPath = data.Host.PersistentDataPath;
        ProfilingUtils.FlushProfilingStats();
    }

    public void Dispose()
    {
        StorageService.DataPath = null;
        data.Dispose();
    }

    /// <summary>
    /// The rows hold delegates, so nothing here touches storage until the test invokes one, after
    /// the constructor has set the data path.
    /// </summary>
    public static TheoryData<string, Action> Operations => new()
    {
        { "json_ser.lbl", () => JsonSerialization.Serialize(1, "lbl") },
        { "json_deser.lbl", () => JsonSerialization.Deserialize<int>("1", "lbl") },
        { "json_deser.main_thread.lbl", () => JsonSerialization.Deserialize("1", typeof(int), "lbl") },
        { "JsonUtils.SerializeObject.lbl.Sync", () => JsonUtils.SerializeObject(1, "lbl") },
        { "JsonUtils.DeserializeObject.lbl.Sync", () => JsonUtils.DeserializeObject<int>("1", "lbl") },
        { "tarvox_prefs.save", () => TarvoxPrefs.Save() },
        { "json_ser.state.counts", () => new DictStateProperty<string, int>("counts").SetValue("a", 1) },
        { "StorageService.SaveStringSync.WriteFile.obj.Sync", () => StorageService.SaveStringSync("1", "obj") },
        { "StorageService.LoadStringSync.ReadFile.obj.Sync", () =>
            {
                // Saved first so that the load has a file to read.
                StorageService.SaveStringSync("1", "obj");
                StorageService.LoadStringSync("obj");
            }
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_OpensItsSection(string section, Action operation)
    {
        operation();
        ProfilingStats stats = ProfilingUtils.FlushProfilingStats()!;
        Assert.Contains(section, stats.counts.Keys);
    }
}
