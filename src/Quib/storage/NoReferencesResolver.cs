using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Tarvox.Tarvlib;

/// <summary>
/// The reference resolver of the shared settings: nothing the system writes shares objects, so a "$ref" in data
/// being read is refused (a stored value that refers to itself would otherwise build an object holding itself,
/// which can never be written again) and an "$id" is ignored. Writing assigns ids only to a type that asks for
/// them. One instance per conversion.
/// </summary>
public sealed class NoReferencesResolver : IReferenceResolver
{
    private readonly Dictionary<object, string> written = new(ReferenceEqualityComparer.Instance);

    public object ResolveReference(object context, string reference) =>
        throw new JsonSerializationException($"Reference {Engine.Quote.Value(reference)} refused: stored data holds no references");

    public string GetReference(object context, object value)
    {
        if (!written.TryGetValue(value, out string? id))
        {
            id = (written.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            written[value] = id;
        }
        return id;
    }

    public bool IsReferenced(object context, object value) => written.ContainsKey(value);

    public void AddReference(object context, string reference, object value)
    {
    }
}
