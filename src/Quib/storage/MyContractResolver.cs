using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Tarvox.Tarvlib;

/// <summary>
/// The member rules of the shared JSON settings: the library's defaults, with the math value types written as their
/// stored components only (<see cref="VectorComponentsConverter"/>) and members named in the ignore table never
/// written nor read. Shared and cached; any thread.
/// </summary>
public sealed class MyContractResolver : DefaultContractResolver
{
    private readonly Dictionary<Type, HashSet<string>> _ignoredMemberNames = new();

    /// <summary>Never writes nor reads the JSON member <paramref name="jsonName"/> declared by
    /// <paramref name="declaringType"/>. Only for set-up, before the resolver is first used.</summary>
    public void Ignore(Type declaringType, params string[] jsonNames)
    {
        if (!_ignoredMemberNames.TryGetValue(declaringType, out HashSet<string>? names))
            _ignoredMemberNames[declaringType] = names = new HashSet<string>(StringComparer.Ordinal);
        names.UnionWith(jsonNames);
    }

    protected override JsonContract CreateContract(Type objectType)
    {
        JsonContract contract = base.CreateContract(objectType);
        if (VectorComponentsConverter.Handles(objectType)) contract.Converter = VectorComponentsConverter.Instance;
        return contract;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        JsonProperty property = base.CreateProperty(member, memberSerialization);
        if (property.DeclaringType is { } declaring && property.PropertyName is { } name
            && _ignoredMemberNames.TryGetValue(declaring, out HashSet<string>? names) && names.Contains(name))
        {
            property.Ignored = true;
            property.ShouldSerialize = static _ => false;
        }
        return property;
    }
}
