/*
 * Runs generated documents through JSON readers and collects each failure a reader is not allowed
 * to have. HostileDocuments and MalformedDocuments build the texts; the first test passes them to
 * the JsonReaders table, the second stores them as a preference and a file and reads them back
 * through state properties and StorageService. Failures go into a list that is asserted after the
 * loops, so one run reports all bad pairings of reader and document. Both tests also check the
 * static Canary.Created counter, which they reset before the loops.
 */
using Newtonsoft.Json;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

/// <summary>Malformed JSON and hostile type names fed to every JSON reader: each either reads or fails with a JSON
/// failure, and no type outside the system is ever created.</summary>
public class JsonFuzzTests
{
    /// <summary>
    /// AllowTestTypes has an empty body; calling it triggers the static constructor of
    /// JsonFixtures, which registers Shape and Circle with the binder once per process.
    /// </summary>
    public JsonFuzzTests() => JsonFixtures.AllowTestTypes();

    internal static readonly string[] HostileTypeNames =
    [
        "Quib.Tests.Storage.Canary, Quib.Tests",
        "System.Collections.Generic.List`1[[Quib.Tests.Storage.Canary, Quib.Tests]], System.Private.CoreLib",
        "Quib.Tests.Storage.Canary[], Quib.Tests",
        "System.Diagnostics.Process, System.Diagnostics.Process",
        "System.Windows.Data.ObjectDataProvider, PresentationFramework",
        "System.IO.FileInfo, System.Private.CoreLib",
        "Engine.GameObject, Engine",
        "Engine.Host, Engine",
        "Engine.Storage.PrefsStore, Engine",
        "Tarvox.Tarvlib.StringStateProperty, Quib",
        "System.Action, System.Private.CoreLib",
        "Quib.Tests.Storage.Canary",
        "",
        "[[[",
        ", ,",
        "System.Collections.Generic.List`1[[, ]]",
    ];

    /// <summary>Documents that put each hostile name where a reader honours "$type".</summary>
    internal static IEnumerable<string> HostileDocuments() => HostileTypeNames.SelectMany(name =>
    {
        // Quotes and escapes the name, so the documents stay well-formed JSON and a refusal comes
        // from the type name, not from broken syntax.
        string quoted = JsonConvert.ToString(name);
        return new[]
        {
            "{\"$type\":" + quoted + ",\"Payload\":\"x\"}",
            "{\"Shape\":{\"$type\":" + quoted + ",\"Payload\":\"x\"}}",
            "{\"a\":{\"$type\":" + quoted + ",\"$values\":[{\"Payload\":\"x\"}]}}",
            "[{\"$type\":" + quoted + "}]",
            "{\"k\":{\"$type\":" + quoted + ",\"name\":\"planted\",\"Value\":\"evil\",\"filePath\":\"planted\"}}",
        };
    });

    /// <summary>Truncations, byte flips and insertions of valid documents, from a fixed seed.</summary>
    internal static IEnumerable<string> MalformedDocuments()
    {
        string sample = JsonSerialization.Serialize(new Sample { Shape = new Circle(), Cell = new(1, 2) }, "t");
        string dict = JsonSerialization.Serialize(new Dictionary<string, object> { ["a"] = new List<int> { 1 }, ["b"] = 1.5 }, "t");
        string[] seeds = [sample, dict, "[1,2,3]", "\"text\"", "{}"];
        // The full text is never cut out here, but the empty one is: "[1,2,3]" gives "", "[1," and
        // "[1,2,3".
        foreach (string s in seeds)
            for (int cut = 0; cut < s.Length; cut += 3) yield return s[..cut];

        // The fixed seed makes a failing document reproducible. Adding a seed text or another draw
        // from random changes the documents that follow.
        var random = new Random(1234);
        const string noise = "{}[]\":,\\ $01-.eE\u0000nulltruefalse\uFFFF";
        for (int i = 0; i < 400; i++)
        {
            // Overwrites one to four characters in place, so the length stays that of the seed
            // text. Two edits may hit the same position or write the character already there, so a
            // document can also come out valid.
            char[] chars = seeds[i % seeds.Length].ToCharArray();
            int edits = 1 + random.Next(4);
            for (int e = 0; e < edits && chars.Length > 0; e++) chars[random.Next(chars.Length)] = noise[random.Next(noise.Length)];
            yield return new string(chars);
        }
        // Nesting this deep has to end in a JSON failure; a stack overflow cannot be caught and
        // would take the whole test process down.
        yield return new string('[', 10_000);
        // Twenty digits exceed both int and long, so the number parses as JSON but does not fit
        // the list's element type.
        yield return "{\"Items\":[99999999999999999999]}";
        yield return "{\"Position\":{\"x\":\"nope\"}}";
        yield return "{\"Cell\":{\"x\":1e30}}";
        yield return "{\"Rank\":\"Nope\"}";
    }

    /// <summary>
    /// The name only labels a failure. The result of Read is discarded, so a reader may return
    /// anything, null included, as long as it throws nothing but a JsonException.
    /// </summary>
    internal static readonly (string Name, Func<string, object?> Read)[] JsonReaders =
    [
        ("Default<Sample>", j => JsonSerialization.Deserialize<Sample>(j, "fuzz")),
        ("Default<object>", j => JsonSerialization.Deserialize<object>(j, "fuzz")),
        ("Default<Dictionary>", j => JsonSerialization.Deserialize<Dictionary<string, object>>(j, "fuzz")),
        ("Default<List<Shape>>", j => JsonSerialization.Deserialize<List<Shape>>(j, "fuzz")),
        ("Default(Type)", j => JsonSerialization.Deserialize(j, typeof(Sample), "fuzz")),
        ("ApiReq<Sample>", j => JsonSerialization.Deserialize<Sample>(j, "fuzz", JsonSerialization.ApiReqJsonSerSettings)),
        ("Debug<object>", j => JsonSerialization.Deserialize<object>(j, "fuzz", JsonSerialization.DebugJsonSerSettings)),
        ("Beacon<Sample>", j => JsonSerialization.Deserialize<Sample>(j, "fuzz", JsonSerialization.BeaconSerSettings)),
        ("Beacon<Dictionary>", j => JsonSerialization.Deserialize<Dictionary<string, object>>(j, "fuzz", JsonSerialization.BeaconSerSettings)),
        ("JsonUtils<Sample>", j => JsonUtils.DeserializeObject<Sample>(j, "fuzz")),
        ("JsonUtils<object>", j => JsonUtils.DeserializeObject<object>(j, "fuzz", new Vector3IntConverter())),
        ("Vector3IntConverter", j => JsonConvert.DeserializeObject<Engine.Vector3Int>(j, new Vector3IntConverter())),
        ("Vector2IntConverter", j => JsonConvert.DeserializeObject<Engine.Vector2Int>(j, new Vector2IntConverter())),
        ("JsonPrettify", j => JsonSerialization.JsonPrettify(j)),
    ];

    [Fact]
    public void JsonReaders_FailCleanly_AndCreateNoForeignType()
    {
        // The counter is static and keeps what earlier tests left in it, so it must be zeroed
        // before the first read.
        Canary.Created = 0;
        // Taken before the first read, so that an assembly that was already loaded is not blamed
        // on the readers.
        var loadedBefore = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        var unexpected = new List<string>();

        foreach (string json in HostileDocuments().Concat(MalformedDocuments()))
        foreach (var (name, read) in JsonReaders)
        {
            // JsonException is the base of the library's reader and serialization exceptions, so
            // both count as a clean failure.
            try { read(json); }
            catch (JsonException) { }
            catch (Exception e) { unexpected.Add($"{name} on {json}: {e.GetType().Name}: {e.Message}"); }
        }

        Assert.Empty(unexpected);
        Assert.Equal(0, Canary.Created);
        var loadedNow = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name);
        Assert.DoesNotContain("PresentationFramework", loadedNow.Except(loadedBefore));
    }

    [Fact]
    public void StoredStateAndFiles_FailCleanly_AndCreateNoForeignType()
    {
        using var data = new DataHost();
        using var log = new LogLines();
        StorageService.DataPath = data.Host.PersistentDataPath;
        Canary.Created = 0;
        var unexpected = new List<string>();
        try
        {
            // The hostile documents run in full; of the malformed ones every fourth is taken, as
            // each round here also writes and reads a file.
            foreach (string json in HostileDocuments().Concat(MalformedDocuments().Where((_, i) => i % 4 == 0)))
            {
                // The stored key is the property's name with "game." in front, so the properties
                // named "fuzz" below start from this text.
                data.Prefs.SetString("game.fuzz", json);
                Check("dictionary", () => new DictStateProperty<string, object>("fuzz").Count);
                Check("typed dictionary", () => new DictStateProperty<string, Shape>("fuzz").Count);
                Check("set", () => new HashSetStateProperty<string>("fuzz", null).Count);
                // Called directly, the parser may throw a JsonException; the constructors checked
                // above may not throw at all, even on the same text.
                try { new DictStateProperty<string, object>("fuzz").DeserializeSerializedString(json); }
                catch (JsonException) { }
                catch (Exception e) { unexpected.Add($"deserialize on {json}: {e.GetType().Name}: {e.Message}"); }

                StorageService.SaveStringSync(json, "fuzz");
                Check("binary", () => StorageService.LoadBinary<Shape>("fuzz"));
                try { StorageService.LoadObjectSync<Sample>("fuzz"); }
                catch (JsonException) { }
                catch (Exception e) { unexpected.Add($"sync load on {json}: {e.GetType().Name}: {e.Message}"); }
                // The asynchronous load reports bad JSON as an IOException around the
                // JsonException. An IOException with another cause fails the filter and lands in
                // the list below.
                try { data.Complete(StorageService.LoadObject<Sample>("fuzz")); }
                catch (IOException e) when (e.InnerException is JsonException) { }
                catch (Exception e) { unexpected.Add($"load on {json}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { StorageService.DataPath = null; }

        Assert.Empty(unexpected);
        Assert.Equal(0, Canary.Created);
        Assert.Same(data.Host, Engine.Host.Current);
        // One document form carries the name "planted" beside its type name; a state property
        // built from it could show up in the preferences or in the lookup.
        Assert.False(data.Prefs.HasKey("game.planted"));
        Assert.Null(StateUtils.GetProp("planted"));

        // For readers that must cope with bad content themselves: here a JsonException counts as
        // unexpected too.
        void Check(string reader, Func<object?> read)
        {
            try { read(); }
            catch (Exception e) { unexpected.Add($"{reader} threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}
