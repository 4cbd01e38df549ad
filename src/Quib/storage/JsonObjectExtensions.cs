using Newtonsoft.Json.Linq;

namespace Tarvox.Tarvlib;

/// <summary>Reads one member of a parsed JSON object (exact, case-sensitive name) with a fallback.</summary>
public static class JsonObjectExtensions
{
    /// <summary>The member converted to <typeparamref name="T"/>; <paramref name="defaultVal"/> when absent (a
    /// member holding JSON null is converted like any value).</summary>
    public static T? GetValueOrDefault<T>(this JObject obj, string propName, T? defaultVal = default) =>
        obj.TryGetValue(propName, StringComparison.Ordinal, out JToken? token) ? token.ToObject<T>() : defaultVal;

    /// <summary>The member as the library's general object type (a token); null when absent.</summary>
    public static object? GetValueOrDefault(this JObject obj, string propName) =>
        obj.TryGetValue(propName, StringComparison.Ordinal, out JToken? token) ? token.ToObject<object>() : null;

    /// <summary>The child values of the member (an array's items), each converted to <typeparamref name="T"/>;
    /// <paramref name="defaultVal"/> when absent.</summary>
    /// <exception cref="InvalidOperationException">The member is a scalar (it has no child values).</exception>
    public static IEnumerable<T?>? GetValuesOrDefault<T>(this JObject obj, string propName, IEnumerable<T?>? defaultVal = null) =>
        obj.TryGetValue(propName, StringComparison.Ordinal, out JToken? token) ? token.Values<T>() : defaultVal;
}
