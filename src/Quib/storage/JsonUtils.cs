using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// Plain JSON conversions with the library's own defaults (not the shared settings of
/// <see cref="JsonSerialization"/>), profiled per label, their awaitable forms, a copy through JSON, tree-to-object
/// conversion and the compound-key dictionary form. Stateless; any thread.
/// </summary>
public static partial class JsonUtils
{
    /// <summary>Module id of this class's log lines.</summary>
    public static readonly int LoggerModule = 0;

    /// <summary>Writes <paramref name="obj"/> inside the section "JsonUtils.SerializeObject." + name + ".Sync".</summary>
    /// <exception cref="JsonException">The object cannot be written.</exception>
    public static string SerializeObject<T>(T obj, string name, Formatting formatting = Formatting.None, params JsonConverter[]? converters)
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("JsonUtils.SerializeObject." + name + ".Sync");
        return JsonConvert.SerializeObject(obj, formatting, PlainSettings(converters));
    }

    /// <summary>Reads a <typeparamref name="T"/> inside the section "JsonUtils.DeserializeObject." + name + ".Sync".</summary>
    /// <exception cref="JsonException">The text is not valid JSON or does not fit T.</exception>
    public static T DeserializeObject<T>(string json, string name, params JsonConverter[]? converters)
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("JsonUtils.DeserializeObject." + name + ".Sync");
        return JsonConvert.DeserializeObject<T>(json, PlainSettings(converters))!;
    }

    /// <summary>
    /// <see cref="SerializeObject{T}"/> as a task; with <paramref name="useWorkerThread"/> the writing runs on a
    /// thread-pool thread and the task completes on the main thread. A failure fails the task.
    /// </summary>
    public static Task<string> SerializeObjectAsync<T>(T obj, string name, Formatting formatting = Formatting.None,
        JsonConverter[]? converters = null, bool useWorkerThread = false)
    {
        JsonSerializerSettings? settings = PlainSettings(converters);
        return ThreadUtils.RunOnThreadPool(() => JsonConvert.SerializeObject(obj, formatting, settings), useWorkerThread,
            "JsonUtils.SerializeObjectAsync." + name);
    }

    /// <summary><see cref="DeserializeObject{T}"/> as a task (no converters), as <see cref="SerializeObjectAsync{T}"/>.</summary>
    public static Task<T> DeserializeObjectAsync<T>(string json, string name, bool useWorkerThread = false) =>
        ThreadUtils.RunOnThreadPool(() => JsonConvert.DeserializeObject<T>(json)!, useWorkerThread, "JsonUtils.DeserializeObjectAsync." + name);

    /// <summary>A copy through JSON with the plain defaults: built as <typeparamref name="T"/> itself, so a derived
    /// object comes back as a plain T. Null gives null.</summary>
    public static T Clone<T>(T obj)
    {
        string json = SerializeObject(obj, "clone");
        return DeserializeObject<T>(json, "clone");
    }

    // The library's defaults unless converters are given; a converter list gets a settings object of its own.
    private static JsonSerializerSettings? PlainSettings(JsonConverter[]? converters) =>
        converters is null || converters.Length == 0 ? null : new JsonSerializerSettings { Converters = converters };
}
