using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

public static partial class JsonUtils
{
    /// <summary>
    /// Reads the compound-key form {"keys": [k0, k1, ...], "values": {"0": v0, ...}}: each entry of "values" maps
    /// the key at its position. Keys that no entry names are left out.
    /// </summary>
    /// <exception cref="Exception">"could not find keys element", "missing values element", or an aggregate failure
    /// "failed to parse property path" / "failed to parse color value map" around a conversion failure.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A position lies outside "keys".</exception>
    /// <exception cref="ArgumentException">Two positions name equal keys.</exception>
    public static Dictionary<TKey, TValue> ToCompoundKeyDictionary<TKey, TValue>(JObject jo) where TKey : notnull
    {
        if (jo["keys"] is not JArray keysToken) throw new Exception("could not find keys element");
        TKey[] keys;
        try { keys = keysToken.Select(k => k.ToObject<TKey>()!).ToArray(); }
        catch (Exception e) { throw ExceptionUtils.Aggregate(e, "failed to parse property path"); }

        if (jo["values"] is not JObject valuesToken) throw new Exception("missing values element");
        Dictionary<int, TValue>? values;
        try { values = valuesToken.ToObject<Dictionary<int, TValue>>(); }
        catch (Exception e) { throw ExceptionUtils.Aggregate(e, "failed to parse color value map"); }
        if (values is null) throw new Exception("failed to parse color value map");

        var result = new Dictionary<TKey, TValue>();
        foreach (var (position, value) in values)
        {
            if ((uint)position >= (uint)keys.Length)
                throw new ArgumentOutOfRangeException(nameof(jo), $"value position {position} is outside the {keys.Length} keys");
            result.Add(keys[position], value);
        }
        return result;
    }

    /// <summary>The compound-key form of <paramref name="dictionary"/>, keys and values written with the library's
    /// defaults.</summary>
    public static JObject ToJsonObject<TKey, TValue>(Dictionary<TKey, TValue> dictionary) where TKey : notnull
    {
        TKey[] keys = dictionary.Keys.ToArray();
        var positions = new Dictionary<TKey, int>(dictionary.Comparer);
        for (int i = 0; i < keys.Length; i++) positions[keys[i]] = i;
        var values = new Dictionary<int, TValue>();
        foreach (var (key, value) in dictionary) values[positions[key]] = value;
        return JObject.FromObject(new Dictionary<string, object> { ["keys"] = keys, ["values"] = values });
    }
}
