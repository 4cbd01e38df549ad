/*
 * Pins down what JsonSerialization writes and reads: the conventions of its four settings objects,
 * the component form of math values, the type names its binder accepts, and its text helpers. Most
 * tests serialize a fixture, inspect the text as a JObject, then read it back. The exact strings
 * matter, because data already stored under these type names and member forms has to stay
 * readable. Tests that name Circle in "$type" depend on the constructor having registered the
 * fixture types.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class JsonSerializationTests
{
    /// <summary>
    /// Runs before each test; without the registration the binder would not accept Circle as a type
    /// name.
    /// </summary>
    public JsonSerializationTests() => JsonFixtures.AllowTestTypes();

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the theories pass a name and look the
    /// settings object up here.
    /// </summary>
    private static JsonSerializerSettings Settings(string name) => name switch
    {
        "Default" => JsonSerialization.DefaultJsonSerSettings,
        "ApiReq" => JsonSerialization.ApiReqJsonSerSettings,
        "Debug" => JsonSerialization.DebugJsonSerSettings,
        "Beacon" => JsonSerialization.BeaconSerSettings,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each row gives the expected conventions of one settings object. Only Beacon writes nulls and
    /// enum names, only Default writes and honours type names, and all but Beacon replace a
    /// member's initial value instead of filling it.
    /// </summary>
    [Theory]
    [InlineData("Default", false, false, true, true)]
    [InlineData("ApiReq", false, false, false, true)]
    [InlineData("Debug", false, false, false, true)]
    [InlineData("Beacon", true, true, false, false)]
    public void Settings_FollowTheirConventions(string name, bool writesNulls, bool enumsAsNames, bool typeNames, bool replacesMembers)
    {
        JsonSerializerSettings settings = Settings(name);
        var sample = new Sample { Text = null, Rank = Rank.High, Shape = new Circle { Radius = 2 } };

        JObject written = JObject.Parse(JsonSerialization.Serialize(sample, "t", settings: settings));

        // ContainsKey tells an omitted member from one written as null; indexing and comparing
        // with null would not.
        Assert.Equal(writesNulls, written.ContainsKey("Text"));
        Assert.Equal(enumsAsNames ? JTokenType.String : JTokenType.Integer, written["Rank"]!.Type);
        Assert.Equal(enumsAsNames ? "High" : "1", written["Rank"]!.ToString());
        JObject shape = (JObject)written["Shape"]!;
        // The type name has to be the first property, where the library looks for it by default
        // before it creates the object.
        Assert.Equal(typeNames, shape.Properties().First().Name == "$type");
        // The root carries no type name under any of the settings, since the caller states the
        // type when reading.
        Assert.Null(written["$type"]);

        // One text for all four settings. The enum is given by name on purpose: settings that
        // write it as a number must still read the name.
        const string json = """{"Text":null,"Items":[1,2],"Shape":{"$type":"Quib.Tests.Storage.Circle, Quib.Tests","Radius":3},"Rank":"High"}""";
        Sample read = JsonSerialization.Deserialize<Sample>(json, "t", settings);

        // Settings that leave nulls out when writing also skip them when reading, so Text keeps
        // its initial "init"; Beacon assigns the null.
        Assert.Equal(writesNulls ? null : "init", read.Text);
        // Items starts as [9]. Replacing gives [1, 2]; filling the existing list gives [9, 1, 2].
        Assert.Equal(replacesMembers ? [1, 2] : [9, 1, 2], read.Items);
        // Where type names are not honoured, the member is built as its declared class Shape and
        // the unknown Radius is ignored without a failure.
        Assert.Equal(typeNames, read.Shape is Circle);
        Assert.Equal(Rank.High, read.Rank);
    }

    [Theory]
    [InlineData("Default")]
    [InlineData("ApiReq")]
    [InlineData("Debug")]
    [InlineData("Beacon")]
    public void MathValues_AreWrittenAsTheirComponentsOnly_AndRoundTrip(string name)
    {
        JsonSerializerSettings settings = Settings(name);
        var sample = new Sample
        {
            Position = new Vector3(1, 2, 3),
            Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            Tint = new Color(0.25f, 0.5f, 0.75f, 1f),
            Cell = new Vector2Int(4, -5),
            Block = new Vector3Int(1, -2, 3),
        };

        string json = JsonSerialization.Serialize(sample, "t", settings: settings);
        JObject written = JObject.Parse(json);

        // The comparison covers order and count, so an additional computed member, such as the
        // quaternion's IsIdentity, would fail it.
        Assert.Equal(["x", "y", "z"], Members(written["Position"]));
        Assert.Equal(["x", "y", "z", "w"], Members(written["Rotation"]));
        Assert.Equal(["r", "g", "b", "a"], Members(written["Tint"]));
        Assert.Equal(["x", "y"], Members(written["Cell"]));
        Assert.Equal(["x", "y", "z"], Members(written["Block"]));
        Assert.Equal(3f, written["Position"]!["z"]!.Value<float>());

        Sample read = JsonSerialization.Deserialize<Sample>(json, "t", settings);
        Assert.Equal(sample.Position, read.Position);
        Assert.Equal(sample.Rotation, read.Rotation);
        Assert.Equal(sample.Tint, read.Tint);
        Assert.Equal(sample.Cell, read.Cell);
        Assert.Equal(sample.Block, read.Block);
    }

    private static string[] Members(JToken? token) => ((JObject)token!).Properties().Select(p => p.Name).ToArray();

    /// <summary>
    /// Written with the Beacon settings and read with the default ones, which shows that the
    /// component form does not depend on the settings. The null entry must survive as a key with a
    /// null value.
    /// </summary>
    [Fact]
    public void MathValues_InCollectionsAndNullables_UseComponents()
    {
        var data = new Dictionary<string, Vector2?> { ["a"] = new Vector2(1, 2), ["b"] = null };
        string json = JsonSerialization.Serialize(data, "t", settings: JsonSerialization.BeaconSerSettings);
        Assert.Equal("""{"a":{"x":1.0,"y":2.0},"b":null}""", json);
        Assert.Equal(data, JsonSerialization.Deserialize<Dictionary<string, Vector2?>>(json, "t"));
    }

    [Fact]
    public void Numbers_AreWrittenAndReadInvariant_WhateverTheCurrentCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so culture-dependent code would write 1,5 and break the
            // JSON.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            string json = JsonSerialization.Serialize(new Dictionary<string, double> { ["v"] = 1.5 }, "t");
            Assert.Equal("""{"v":1.5}""", json);
            Assert.Equal(1.5, JsonSerialization.Deserialize<Dictionary<string, double>>(json, "t")["v"]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The variable is declared as Shape, so T is Shape, yet the copy must be a Circle with its
    /// Radius. JsonUtils.Clone differs: it builds the declared class.
    /// </summary>
    [Fact]
    public void Clone_CopiesAsTheRuntimeClass()
    {
        Shape original = new Circle { Name = "c", Radius = 4 };

        Shape copy = JsonSerialization.Clone(original);

        Circle circle = Assert.IsType<Circle>(copy);
        Assert.NotSame(original, copy);
        Assert.Equal(("c", 4f), (circle.Name, circle.Radius));
        Assert.Null(JsonSerialization.Clone<Shape?>(null));
    }

    [Fact]
    public void Deserialize_RuntimeTypeForm_ReadsIntoThatType()
    {
        object? read = JsonSerialization.Deserialize("""{"Radius":2}""", typeof(Circle), "t");
        Assert.Equal(2f, Assert.IsType<Circle>(read).Radius);
        // The flag must be down again once the call has returned, or later code would believe it
        // still runs inside a read.
        Assert.False(JsonSerialization.IsDeserializing);
    }

    /// <summary>
    /// Type names are stored without version, culture or key token. Changing this form would affect
    /// data that is already saved.
    /// </summary>
    [Fact]
    public void StoredTypeNames_KeepTheLibrarysForm()
    {
        var holder = new Dictionary<string, object> { ["list"] = new List<int> { 1 }, ["shape"] = new Circle() };
        JObject written = JObject.Parse(JsonSerialization.Serialize(holder, "t"));

        Assert.Equal("Quib.Tests.Storage.Circle, Quib.Tests", written["shape"]!["$type"]!.ToString());
        Assert.Equal("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib",
            written["list"]!["$type"]!.ToString());
        // A JSON array cannot hold a "$type" property, so the list is wrapped in an object with
        // its elements under "$values".
        Assert.Equal([1], written["list"]!["$values"]!.Values<int>());

        var read = JsonSerialization.Deserialize<Dictionary<string, object>>(written.ToString(), "t");
        Assert.IsType<List<int>>(read["list"]);
        Assert.IsType<Circle>(read["shape"]);
    }

    [Theory]
    [InlineData("System.Collections.Generic.List`1[[System.Int32, mscorlib]], mscorlib", typeof(List<int>))]
    [InlineData("System.Collections.Generic.HashSet`1[[System.String, System.Private.CoreLib]], System.Collections", typeof(HashSet<string>))]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[Engine.Vector2Int, Engine]], System.Private.CoreLib", typeof(Dictionary<string, Vector2Int>))]
    [InlineData("Tarvox.Tarvlib.MyContractResolver, Quib", typeof(MyContractResolver))]
    [InlineData("Tarvox.Tarvlib.TA+ReportData, Quib", typeof(TA.ReportData))]
    [InlineData("Engine.Vector2Int, Engine", typeof(Vector2Int))]
    [InlineData("System.Numerics.Vector3[], System.Numerics.Vectors", typeof(Vector3[]))]
    public void Binder_ResolvesOwnAndStoredFrameworkTypes(string name, Type expected)
    {
        // Splits at the last ", ", because generic arguments contain the same separator:
        // "List`1[[System.Int32, mscorlib]], mscorlib" must give the assembly "mscorlib" and keep
        // the inner one in the type name.
        int comma = name.LastIndexOf(", ", StringComparison.Ordinal);
        Assert.Equal(expected, JsonSerialization.TypeBinder.BindToType(name[(comma + 2)..], name[..comma]));
    }

    /// <summary>
    /// A generic type is judged by its arguments as well: List of int resolves in the test above,
    /// while List of Canary and the open List`1 are refused. Belonging to Engine or Quib is not
    /// enough either, as Engine.GameObject and the state properties show.
    /// </summary>
    [Theory]
    [InlineData("Quib.Tests.Storage.Canary", "Quib.Tests")]
    [InlineData("System.Diagnostics.Process", "System.Diagnostics.Process")]
    [InlineData("System.IO.FileInfo", "System.Private.CoreLib")]
    [InlineData("System.Collections.Generic.List`1[[Quib.Tests.Storage.Canary, Quib.Tests]]", "System.Private.CoreLib")]
    [InlineData("System.Collections.Generic.List`1", "System.Private.CoreLib")]
    [InlineData("Engine.GameObject", "Engine")]
    [InlineData("Engine.Host", "Engine")]
    [InlineData("Engine.Storage.PrefsStore", "Engine")]
    [InlineData("Tarvox.Tarvlib.StringStateProperty", "Quib")]
    [InlineData("Tarvox.Tarvlib.BoolProperty", "Quib")]
    [InlineData("System.Action", "System.Private.CoreLib")]
    [InlineData("Evil.Payload", "Evil.Assembly")]
    [InlineData("Not a [[ type name", "x")]
    public void Binder_RefusesEverythingElse(string typeName, string assembly)
    {
        // Throws demands exactly this exception class, so a malformed name or an unknown assembly
        // must not surface as a reflection or file loading error.
        Assert.Throws<JsonSerializationException>(() => JsonSerialization.TypeBinder.BindToType(assembly, typeName));
    }

    [Fact]
    public void Vector3IntConverter_WritesTextAndReadsForgivingParts()
    {
        var converter = new Vector3IntConverter();
        Assert.Equal("\"1,-2,3\"", JsonConvert.SerializeObject(new Vector3Int(1, -2, 3), converter));
        // A part that is not a number becomes 0 and parts beyond the third are ignored, but too
        // few parts or a token that is not text fail.
        Assert.Equal(new Vector3Int(4, 0, 6), JsonConvert.DeserializeObject<Vector3Int>("\"4,x,6\"", converter));
        Assert.Equal(new Vector3Int(1, 2, 3), JsonConvert.DeserializeObject<Vector3Int>("\"1,2,3,9\"", converter));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Vector3Int>("\"1,2\"", converter));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Vector3Int>("12", converter));

        var two = new Vector2IntConverter();
        Assert.Equal("\"7,-8\"", JsonConvert.SerializeObject(new Vector2Int(7, -8), two));
        // The comma still yields two parts, the second one empty, so this reads as 0 instead of
        // failing for a missing part.
        Assert.Equal(new Vector2Int(7, 0), JsonConvert.DeserializeObject<Vector2Int>("\"7,\"", two));
        Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject<Vector2Int>("null", two));
    }

    /// <summary>
    /// The suffix counts towards the limit: twelve characters at a limit of 10 become seven plus
    /// "...", while exactly ten stay whole. With maxLines 3 the suffix takes a line of its own
    /// after the third; 0 means no limit on lines. Line breaks, mixed or doubled, are kept as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijkl", 10, 0, "...", "abcdefg...")]
    [InlineData("abcdefghij", 10, 0, "...", "abcdefghij")]
    [InlineData("1\n2\n3\n4\n5", 10, 3, "~", "1\n2\n3\n~")]
    [InlineData("1\n2\n3\n4\n5", 10, 0, "~", "1\n2\n3\n4\n5")]
    [InlineData("a\r\n\nb", 10, 0, "~", "a\r\n\nb")]
    public void TrimLongJsonLines_CutsLinesAndCounts(string json, int maxLength, int maxLines, string suffix, string expected)
    {
        Assert.Equal(expected, JsonSerialization.TrimLongJsonLines(json, maxLength, maxLines, suffix));
    }

    /// <summary>
    /// A limit of 14 leaves no room for the default suffix. That only matters once a line has to be
    /// cut, so "short" passes with the same arguments.
    /// </summary>
    [Fact]
    public void TrimLongJsonLines_FailsWhenTheDefaultSuffixDoesNotFit()
    {
        Assert.Equal("short", JsonSerialization.TrimLongJsonLines("short", 14, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonSerialization.TrimLongJsonLines(new string('x', 20), 14, 0));
    }

    [Fact]
    public void JsonPrettify_IndentsTheSameTokens_AndRefusesInvalidText()
    {
        string pretty = JsonSerialization.JsonPrettify("""{"a":[1,{"b":null}]}""");
        Assert.Contains("\n", pretty);
        // Compares the parsed trees, so only whitespace may differ between input and result.
        Assert.True(JToken.DeepEquals(JToken.Parse("""{"a":[1,{"b":null}]}"""), JToken.Parse(pretty)));
        Assert.ThrowsAny<JsonException>(() => JsonSerialization.JsonPrettify("{\"a\":"));
    }
}
