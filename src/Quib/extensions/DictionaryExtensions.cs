namespace Tarvox.Tarvlib;

/// <summary>Null-tolerant look-ups, get-or-create, lists and counters in dictionaries. Not thread-safe.</summary>
public static class DictionaryExtensions
{
    public static TValue? GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue? defaultValue = default) =>
        dict.TryGetValue(key, out TValue? v) ? v : defaultValue;

    public static TValue? Get<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dict, TKey key, TValue? defaultValue) =>
        dict.TryGetValue(key, out TValue? v) ? v : defaultValue;

    public static TValue? GetValueOrDefaultForgiving<TKey, TValue>(this IDictionary<TKey, TValue>? dict, TKey key) =>
        dict is not null && dict.TryGetValue(key, out TValue? v) ? v : default;

    public static bool TryGetValueForgiving<TKey, TValue>(this IDictionary<TKey, TValue>? dict, TKey key, out TValue? value)
    {
        if (dict is not null) return dict.TryGetValue(key, out value);
        value = default;
        return false;
    }

    public static bool TryGetValueMatching<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, out TValue? item, Func<TValue, bool> predicate)
    {
        if (dict.TryGetValue(key, out TValue? v) && predicate(v))
        {
            item = v;
            return true;
        }
        item = default;
        return false;
    }

    /// <summary>The value under the key; when missing, the factory's value is stored and returned.</summary>
    public static TValue GetOrCreate<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, Func<TValue> factory)
    {
        if (dict.TryGetValue(key, out TValue? v)) return v;
        v = factory();
        dict[key] = v;
        return v;
    }

    public static void AddItemIfNotSet<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, Func<TValue> factory)
    {
        if (!dict.ContainsKey(key)) dict[key] = factory();
    }

    /// <summary>The converted value under the key (<see cref="TypeUtils.ConvertTo{T}"/>); conversion failures pass on.</summary>
    public static bool TryGetTypedValue<T>(this IDictionary<string, object?> dict, string key, out T? value)
    {
        if (dict.TryGetValue(key, out object? raw))
        {
            value = TypeUtils.ConvertTo<T>(raw);
            return true;
        }
        value = default;
        return false;
    }

    public static T? GetTypedValueOrDefault<T>(this IDictionary<string, object?> dict, string key) =>
        dict.TryGetValue(key, out object? raw) ? TypeUtils.ConvertTo<T>(raw) : default;

    public static void AddToList<TKey, T>(this IDictionary<TKey, List<T>> dict, TKey key, T item) =>
        dict.GetOrCreate(key, () => new List<T>()).Add(item);

    /// <summary>Removes the first equal item; the key goes when its list becomes empty.</summary>
    public static void RemoveFromList<TKey, T>(this IDictionary<TKey, List<T>> dict, TKey key, T item)
    {
        if (!dict.TryGetValue(key, out List<T>? list)) return;
        list.Remove(item);
        if (list.Count == 0) dict.Remove(key);
    }

    /// <summary>The list under the key, or a new empty list that is not stored.</summary>
    public static List<T> GetSafeList<TKey, T>(this IDictionary<TKey, List<T>> dict, TKey key) =>
        dict.TryGetValue(key, out List<T>? list) ? list : new List<T>();

    public static int GetCount<TKey>(this IDictionary<TKey, int> dict, TKey key) => dict.TryGetValue(key, out int n) ? n : 0;

    public static void IncreaseCount<TKey>(this IDictionary<TKey, int> dict, TKey key, int increment = 1) =>
        dict[key] = unchecked(dict.GetCount(key) + increment);

    /// <summary>Lowers the counter; the key goes at 0.</summary>
    /// <exception cref="Exception">"Dictionary counter is decreased below zero"; nothing changes.</exception>
    public static void DecreaseCount<TKey>(this IDictionary<TKey, int> dict, TKey key, int decrement = 1)
    {
        int current = dict.GetCount(key);
        if (current < decrement) throw new Exception("Dictionary counter is decreased below zero");
        if (current == decrement) dict.Remove(key);
        else dict[key] = current - decrement;
    }

    /// <summary>A copy with the same comparer, in the source's order.</summary>
    public static Dictionary<TKey, TValue> Clone<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        var copy = new Dictionary<TKey, TValue>(dict.Count, dict.Comparer);
        foreach (var (k, v) in dict) copy.Add(k, v);
        return copy;
    }

    /// <summary>A new dictionary (default comparer) with the source's pairs plus the new one.</summary>
    /// <exception cref="ArgumentException">The key is already present.</exception>
    public static Dictionary<TKey, TValue> Updated<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dict, TKey key, TValue value) where TKey : notnull
    {
        var copy = new Dictionary<TKey, TValue>(dict.Count + 1);
        foreach (var (k, v) in dict) copy.Add(k, v);
        copy.Add(key, value);
        return copy;
    }

    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey[] keys)
    {
        foreach (TKey k in keys) dict.Remove(k);
    }

    /// <summary>Removes every key that ends with <paramref name="str"/> (ordinal).</summary>
    public static void RemoveEndswith<TValue>(this IDictionary<string, TValue> dict, string str)
    {
        foreach (string k in dict.Keys.Where(k => k.EndsWith(str, StringComparison.Ordinal)).ToList()) dict.Remove(k);
    }

    /// <summary>"k=v&amp;k2=v2" with keys and values percent-encoded; empty for null.</summary>
    /// <exception cref="NullReferenceException">A value is null.</exception>
    public static string ToQueryString<TValue>(this IDictionary<string, TValue>? dict)
    {
        if (dict is null) return string.Empty;
        return string.Join("&", dict.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value!.ToString()!)));
    }
}
