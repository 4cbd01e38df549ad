using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Tarvox.Tarvlib;

/// <summary>
/// The one holder of the system's JSON conventions: four shared settings objects and the profiled conversions that
/// persisted collections, storage files, request and response bodies and beacons go through. The settings are built
/// once and never changed, so any thread may convert with them at the same time.
/// </summary>
public static partial class JsonSerialization
{
    private static readonly MyContractResolver MemberFilter = new();

    /// <summary>Converters shared by the Default, ApiReq and Debug settings; empty.</summary>
    public static readonly List<JsonConverter> Convertors = new();

    /// <summary>The binder of every settings object: "$type" names resolve only to the system's own types.</summary>
    public static readonly OwnTypesSerializationBinder TypeBinder = new();

    /// <summary>True while a <see cref="Deserialize{T}"/> runs (a plain flag; no meaning across threads).</summary>
    public static bool IsDeserializing;

    /// <summary>Persisted data, storage files, response bodies, clones: nulls omitted, "$type" where a value's class
    /// differs from its declared type, members replaced on reading, no "$ref" references read.</summary>
    public static readonly JsonSerializerSettings DefaultJsonSerSettings = NewSettings(TypeNameHandling.Auto);

    /// <summary>Request bodies: as Default without type names.</summary>
    public static readonly JsonSerializerSettings ApiReqJsonSerSettings = NewSettings(TypeNameHandling.None);

    /// <summary>Equal to ApiReq; unused.</summary>
    public static readonly JsonSerializerSettings DebugJsonSerSettings = NewSettings(TypeNameHandling.None);

    /// <summary>A new settings object with the system's conventions (those of Default) and <paramref name="typeNames"/>:
    /// nulls omitted, members replaced on reading, the shared converters, member filter and binder, no "$ref"
    /// references read. Each call builds its own object, so a caller may change it before its first use.</summary>
    public static JsonSerializerSettings NewSettings(TypeNameHandling typeNames) => new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        TypeNameHandling = typeNames,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Converters = Convertors,
        ContractResolver = MemberFilter,
        SerializationBinder = TypeBinder,
        ReferenceResolverProvider = static () => new NoReferencesResolver(),
    };

    /// <summary>Beacons: nulls written, enumeration values as their names, the library's member rules. Its own
    /// converter list also writes the math types as their components, since no member filter applies here.</summary>
    public static readonly JsonSerializerSettings BeaconSerSettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        Converters = new List<JsonConverter> { new StringEnumConverter(), VectorComponentsConverter.Instance },
        SerializationBinder = TypeBinder,
        ReferenceResolverProvider = static () => new NoReferencesResolver(),
    };

    static JsonSerialization()
    {
        // The converter writes these types whole; the table keeps their computed members out should a caller's
        // own converter list ever bypass it.
        MemberFilter.Ignore(typeof(Quaternion), "IsIdentity");
        MemberFilter.Ignore(typeof(Vector2Int), "Magnitude");
    }

    /// <summary>Writes <paramref name="obj"/> (compact unless <paramref name="indent"/>) with
    /// <paramref name="settings"/>, Default when null, inside the profiling section "json_ser." + name.</summary>
    /// <exception cref="JsonException">The object cannot be written.</exception>
    public static string Serialize<T>(T obj, string name, bool indent = false, JsonSerializerSettings? settings = null)
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("json_ser." + name);
        return JsonConvert.SerializeObject(obj, indent ? Formatting.Indented : Formatting.None, settings ?? DefaultJsonSerSettings);
    }

    /// <summary>Reads a <typeparamref name="T"/> from <paramref name="json"/> with <paramref name="settings"/>,
    /// Default when null, inside the profiling section "json_deser." + name.</summary>
    /// <exception cref="JsonException">The text is not valid JSON, does not fit T or names a type that is not allowed.</exception>
    public static T Deserialize<T>(string json, string name, JsonSerializerSettings? settings = null)
    {
        IsDeserializing = true;
        try
        {
            using SectionWrapper? _ = ProfilingUtils.ProfileSection("json_deser." + name);
            return JsonConvert.DeserializeObject<T>(json, settings ?? DefaultJsonSerSettings)!;
        }
        finally { IsDeserializing = false; }
    }

    /// <summary>Reads an object of <paramref name="type"/>, inside the section "json_deser.main_thread." + name.</summary>
    /// <exception cref="JsonException">As <see cref="Deserialize{T}"/>.</exception>
    public static object? Deserialize(string json, Type type, string name, JsonSerializerSettings? settings = null)
    {
        IsDeserializing = true;
        try
        {
            using SectionWrapper? _ = ProfilingUtils.ProfileSection("json_deser.main_thread." + name);
            return JsonConvert.DeserializeObject(json, type, settings ?? DefaultJsonSerSettings);
        }
        finally { IsDeserializing = false; }
    }

    /// <summary>A copy through the Default settings, built as the object's own class (also when held as a base
    /// type); null gives null.</summary>
    /// <exception cref="InvalidCastException">The copy is not a <typeparamref name="T"/>.</exception>
    public static T Clone<T>(T objectData)
    {
        if (objectData is null) return default!;
        string json = Serialize(objectData, "clone");
        return (T)Deserialize(json, objectData.GetType(), "clone")!;
    }
}
