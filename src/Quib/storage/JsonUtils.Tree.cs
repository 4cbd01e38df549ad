using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

public static partial class JsonUtils
{
    /// <summary>One entry per member, in member order: the name to <see cref="ToObj"/> of its value.</summary>
    public static Dictionary<string, object?> ToDict(JObject jo)
    {
        var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (JProperty p in jo.Properties()) dict[p.Name] = ToObj(p.Value);
        return dict;
    }

    /// <summary>
    /// A parsed value as a plain one: objects as dictionaries, arrays as lazily converted sequences, JSON null as
    /// null, texts, 32-bit floats, doubles, integers that fit 32 bits (as int) and booleans as themselves, any other
    /// scalar (wider integers, dates) as its invariant text. Anything else is logged and gives null.
    /// </summary>
    public static object? ToObj(JToken? value)
    {
        switch (value)
        {
            case JObject jo: return ToDict(jo);
            case JValue jv:
                return jv.Value switch
                {
                    null => null,
                    string or float or double or int or bool => jv.Value,
                    // The reader gives every integer as 64-bit; one that fits 32 bits is a 32-bit integer.
                    long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    object other => other.ToString(),
                };
            case JArray ja: return ja.Select(ToObj);
            default:
                TLog.LogErrorFormat(LoggerModule, "error parsing json {0}", value);
                return null;
        }
    }
}
