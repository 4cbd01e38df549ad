/*
 * Covers JsonUtils, which converts with the plain library defaults rather than the settings of
 * JsonSerialization, and its helpers around JObject trees. The tests check plain and
 * converter-driven conversion, the threads used by the asynchronous forms, the turning of trees
 * into plain values, the storage of dictionaries whose keys are not text, and reading members with
 * a fallback. Where both classes offer the same operation, as with Clone, the expected results
 * differ, so the two cannot be swapped freely.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class JsonUtilsTests
{
    [Fact]
    public void PlainConversions_UseTheLibraryDefaults()
    {
        string json = JsonUtils.SerializeObject(new Sample { Text = null, Rank = Rank.High, Shape = new Circle() }, "t");
        JObject written = JObject.Parse(json);
        Assert.Equal(JTokenType.Null, written["Text"]!.Type);
        Assert.Equal(1, written["Rank"]!.Value<int>());
        Assert.Null(written["Shape"]!["$type"]);

        // Members are filled in place and type names are not honoured.
        var read = JsonUtils.DeserializeObject<Sample>("""{"Items":[1],"Shape":{"$type":"Quib.Tests.Storage.Circle, Quib.Tests"}}""", "t");
        // The list created by the initializer is reused and appended to, so its 9 comes first.
        Assert.Equal([9, 1], read.Items);
        Assert.IsType<Shape>(read.Shape);
    }

    [Fact]
    public void Converters_ApplyOnlyWhenGiven()
    {
        var block = new Dictionary<string, Vector3Int> { ["b"] = new(1, 2, 3) };
        Assert.Equal("""{"b":"1,2,3"}""", JsonUtils.SerializeObject(block, "t", Formatting.None, new Vector3IntConverter()));
        // An empty converter array must act like none at all; the comparison also fixes compact
        // output as the default formatting.
        Assert.Equal(JsonUtils.SerializeObject(block, "t"), JsonUtils.SerializeObject(block, "t", Formatting.None, []));
        Assert.Equal(block, JsonUtils.DeserializeObject<Dictionary<string, Vector3Int>>("""{"b":"1,2,3"}""", "t", new Vector3IntConverter()));
    }

    /// <summary>
    /// The probe notes which thread reads its property, and that is the thread the serializer runs
    /// on. The caller has to be the host's main thread for the comparisons to hold.
    /// </summary>
    [Fact]
    public void AsyncForms_RunOnAWorkerThread_CompleteOnTheMainThread_AndCarryFailures()
    {
        using var data = new DataHost();
        int writer = -1;
        var probe = new ThreadProbe(() => writer = Environment.CurrentManagedThreadId);

        Assert.Equal("{\"Value\":1}", data.Complete(JsonUtils.SerializeObjectAsync(probe, "t", useWorkerThread: true)));
        Assert.NotEqual(data.Host.MainThreadId, writer);
        Assert.Equal(new[] { 1, 2 }, data.Complete(JsonUtils.DeserializeObjectAsync<int[]>("[1,2]", "t", useWorkerThread: true)));
        // The failure is stored in the task and must come out of Complete as a JsonException, not
        // wrapped in another type.
        Assert.ThrowsAny<JsonException>(() => data.Complete(JsonUtils.DeserializeObjectAsync<int[]>("[1,", "t", useWorkerThread: true)));

        // Without the flag the work is done inside the call: the task is already complete on
        // return and the probe has overwritten writer with the main thread's id.
        Task<string> inline = JsonUtils.SerializeObjectAsync(probe, "t");
        Assert.True(inline.IsCompleted);
        Assert.Equal(data.Host.MainThreadId, writer);
    }

    /// <summary>
    /// Runs the callback whenever Value is read, which lets a test observe serialization from
    /// within.
    /// </summary>
    private sealed class ThreadProbe(Action onRead)
    {
        public int Value
        {
            get
            {
                onRead();
                return 1;
            }
        }
    }

    /// <summary>
    /// The copy is built from the type argument, so a Circle comes back as a plain Shape and its
    /// Radius is lost.
    /// </summary>
    [Fact]
    public void Clone_BuildsTheDeclaredClass()
    {
        Shape copy = JsonUtils.Clone<Shape>(new Circle { Name = "c", Radius = 2 });
        Assert.Equal(typeof(Shape), copy.GetType());
        Assert.Equal("c", copy.Name);
        Assert.Null(JsonUtils.Clone<Shape?>(null));
    }

    [Fact]
    public void ToObj_TurnsATreeIntoPlainValues()
    {
        var dict = Assert.IsType<Dictionary<string, object?>>(JsonUtils.ToObj(JObject.Parse("""{"a":"x","b":true,"c":[1.5,"y"],"d":null}""")));
        Assert.Equal(["a", "b", "c", "d"], dict.Keys);
        Assert.Equal("x", dict["a"]);
        Assert.Equal(true, dict["b"]);
        Assert.Equal([1.5, "y"], Assert.IsAssignableFrom<IEnumerable<object?>>(dict["c"]));
        Assert.Null(dict["d"]);

        // The cast selects the constructor taking an object, which keeps the boxed int; a bare 5
        // would bind to the one taking a long.
        Assert.Equal(5, JsonUtils.ToObj(new JValue((object)5)));
        Assert.Equal(2.5f, JsonUtils.ToObj(new JValue(2.5f)));
    }

    /// <summary>
    /// The library parses whole numbers as long. ToObj narrows those within the int range, both
    /// limits included, and returns anything beyond as its digits in a string: 2147483647 stays a
    /// number, 2147483648 becomes text.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", "2147483648")]
    [InlineData("-9000000000", "-9000000000")]
    public void ToObj_GivesParsedIntegersAsIntWhenTheyFit32Bits(string json, object expected)
    {
        object? value = JsonUtils.ToObj(JToken.Parse(json));
        Assert.Equal(expected, value);
        Assert.IsType(expected.GetType(), value);
    }

    /// <summary>
    /// A bare property and a null token are not convertible; each gives null and logs one error,
    /// hence the count of two, and neither throws.
    /// </summary>
    [Fact]
    public void ToObj_LogsAndGivesNullForAnythingElse()
    {
        using var log = new LogLines();
        Assert.Null(JsonUtils.ToObj(new JProperty("p", 1)));
        Assert.Null(JsonUtils.ToObj(null));
        Assert.Equal(2, log.Errors.Count(l => l.StartsWith("error parsing json", StringComparison.Ordinal)));
    }

    /// <summary>
    /// JSON member names are text, so a key such as Vector2Int cannot be one. The keys go into an
    /// array, and "values" maps each key's position to its value: "0" belongs to the first key.
    /// </summary>
    [Fact]
    public void CompoundKeyDictionary_RoundTripsRecordKeys()
    {
        var dict = new Dictionary<Vector2Int, string> { [new(1, 2)] = "a", [new(-3, 4)] = "b" };

        JObject jo = JsonUtils.ToJsonObject(dict);

        Assert.Equal(["keys", "values"], jo.Properties().Select(p => p.Name));
        Assert.Equal(["0", "1"], ((JObject)jo["values"]!).Properties().Select(p => p.Name));
        Assert.Equal(dict, JsonUtils.ToCompoundKeyDictionary<Vector2Int, string>(jo));

        JObject empty = JsonUtils.ToJsonObject(new Dictionary<string, int>());
        Assert.Equal("""{"keys":[],"values":{}}""", empty.ToString(Formatting.None));
        Assert.Empty(JsonUtils.ToCompoundKeyDictionary<string, int>(empty));
    }

    /// <summary>
    /// Each row gets one check further or breaks another part: no keys, keys that are not an array,
    /// values that are not an object, a value name that is not a position, and a key that does not
    /// convert to the key type.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "could not find keys element")]
    [InlineData("""{"keys":{}}""", "could not find keys element")]
    [InlineData("""{"keys":["a"],"values":[]}""", "missing values element")]
    [InlineData("""{"keys":["a"],"values":{"x":1}}""", "failed to parse color value map")]
    [InlineData("""{"keys":[{"a":1}],"values":{}}""", "failed to parse property path")]
    public void CompoundKeyDictionary_NamesWhatIsMissing(string json, string message)
    {
        Exception e = Assert.ThrowsAny<Exception>(() => JsonUtils.ToCompoundKeyDictionary<string, int>(JObject.Parse(json)));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Position 5 lies outside the two keys, and the second "a" collides with the first. Throws
    /// compares the exact class, so the duplicate must not surface as the derived
    /// ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void CompoundKeyDictionary_RefusesBadPositions()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            JsonUtils.ToCompoundKeyDictionary<string, int>(JObject.Parse("""{"keys":["a","b"],"values":{"5":1}}""")));
        Assert.Throws<ArgumentException>(() =>
            JsonUtils.ToCompoundKeyDictionary<string, int>(JObject.Parse("""{"keys":["a","a"],"values":{"0":1,"1":2}}""")));
    }

    [Fact]
    public void MemberReaders_FallBackOnlyWhenTheMemberIsAbsent()
    {
        var jo = JObject.Parse("""{"n":5,"list":[1,2],"none":null,"N":7}""");
        Assert.Equal(5, jo.GetValueOrDefault("n", -1));
        Assert.Equal(-1, jo.GetValueOrDefault("missing", -1));
        // A member that is present but null counts as present, so the fallback is not used.
        Assert.Null(jo.GetValueOrDefault<string>("none", "fallback"));
        // Names are case-sensitive: "N" finds 7, not the 5 stored under "n".
        Assert.Equal(7, jo.GetValueOrDefault<int>("N"));
        Assert.Null(jo.GetValueOrDefault("missing"));
        Assert.Equal([1, 2], jo.GetValuesOrDefault<int>("list")!);
        Assert.Equal([3], jo.GetValuesOrDefault<int>("missing", [3])!);
        // ToList walks the sequence, so the failure is seen even if it only arises during
        // enumeration.
        Assert.ThrowsAny<Exception>(() => jo.GetValuesOrDefault<int>("n")!.ToList());
    }
}
