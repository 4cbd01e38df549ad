using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

public static partial class HttpUtils
{
    /// <summary>Largest answer body either web-call backend reads, in bytes (so also the largest JSON answer
    /// parsed).</summary>
    public const int MaxJsonAnswerBytes = 4 * 1024 * 1024;

    /// <summary>Deepest nesting of a JSON answer.</summary>
    public const int MaxJsonAnswerDepth = 64;

    // The shared conventions, except that an answer never chooses the type that is built.
    private static readonly JsonSerializer AnswerSerializer = JsonSerializer.Create(AnswerSettings());

    private static JsonSerializerSettings AnswerSettings()
    {
        JsonSerializerSettings settings = JsonSerialization.NewSettings(TypeNameHandling.None);
        settings.MetadataPropertyHandling = MetadataPropertyHandling.Ignore;
        settings.MaxDepth = MaxJsonAnswerDepth;
        return settings;
    }

    /// <summary>
    /// The result of a finished web call: its bytes for a byte-array request, its text for a string request, null
    /// for an object request or without a body, else the JSON answer parsed on a worker thread.
    /// </summary>
    /// <exception cref="JsonException">The answer is not JSON of the expected shape, is too deep or too large, or
    /// carries a type name.</exception>
    public static async Task<object?> HandleSuccessfulResult(ReqDesc reqDesc, IWebCall webCall, string profType)
    {
        Type type = reqDesc.RespType;
        if (type == typeof(byte[])) return webCall.ResponseBytes;
        string? text = webCall.ResponseString;
        if (text is null) return null;
        if (type == typeof(string)) return text;
        if (type == typeof(object)) return null;
        string name = "http_resp." + reqDesc.Name;
        return await ThreadUtils.RunOnThreadPool(() => ParseAnswer(text, type, name), true, "http.exec." + profType + ".parse");
    }

    /// <summary>Reads a JSON answer into <paramref name="type"/> under the answer limits.</summary>
    /// <exception cref="JsonException">As <see cref="HandleSuccessfulResult"/>.</exception>
    public static object? ParseAnswer(string text, Type type, string name)
    {
        if (text.Length > MaxJsonAnswerBytes || Encoding.UTF8.GetByteCount(text) > MaxJsonAnswerBytes)
            throw new JsonSerializationException($"The answer of {name} is larger than {MaxJsonAnswerBytes} bytes");
        using (ProfilingUtils.ProfileSection("json_deser." + name))
        {
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = MaxJsonAnswerDepth };
            JToken token;
            try { token = JToken.ReadFrom(reader); }
            catch (JsonReaderException e) { throw Reworded(e, name); }
            if (reader.Read()) throw new JsonReaderException($"The answer of {name} has text after its JSON value");
            if (HasTypeName(token)) throw new JsonSerializationException($"The answer of {name} names a type (\"$type\")");
            try { return token.ToObject(type, AnswerSerializer); }
            catch (JsonException e) { throw Reworded(e, name); }
        }
    }

    // The reader's own words repeat the answer's names and values whole: an answer could write log lines of its own.
    private static JsonException Reworded(JsonException e, string name) =>
        new JsonSerializationException($"The answer of {name}: {Engine.Content.ContentException.ReaderProblem(e)}", e);

    private static bool HasTypeName(JToken root)
    {
        var pending = new Stack<JToken>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            JToken token = pending.Pop();
            if (token is JProperty { Name: "$type" }) return true;
            if (token is JContainer container)
                foreach (JToken child in container.Children()) pending.Push(child);
        }
        return false;
    }

    /// <summary>
    /// The answer's server-timing entries (header "Server-Timing", else "server-timing") as name → duration; null
    /// without the header. An entry without "dur=", a duration that does not parse or a repeated name ends the parse
    /// with the entries read so far.
    /// </summary>
    public static Dictionary<string, float>? GetServerTimings(IWebCall webCall)
    {
        string? header = webCall.TryGetResponseHeader("Server-Timing");
        if (string.IsNullOrEmpty(header)) header = webCall.TryGetResponseHeader("server-timing");
        if (string.IsNullOrEmpty(header)) return null;
        var timings = new Dictionary<string, float>();
        foreach (string entry in header.Split(','))
        {
            string[] parts = entry.Split(';');
            string? dur = parts.FirstOrDefault(p => p.StartsWith("dur=", StringComparison.Ordinal));
            if (dur is null || !float.TryParse(dur.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) break;
            if (!timings.TryAdd(parts[0].Trim(), value)) break;
        }
        return timings;
    }
}
