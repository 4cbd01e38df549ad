using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>One member a data file may set: a field or a settable property.</summary>
internal sealed class SerializedMember(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// The serialized members of a type: public instance fields, private ones marked <see cref="SerializeFieldAttribute"/>
/// (also on an auto-property's backing field, named after the property), and public settable properties. Readonly,
/// <see cref="NonSerializedAttribute"/>, <see cref="NonSerializedFieldAttribute"/> and delegate members are left out,
/// and so is everything the engine's own base classes declare.
/// </summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SerializedMember>> Cache = new();
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The member called <paramref name="name"/> (exact name first, then ignoring case).</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        Dictionary<string, SerializedMember> members = Cache.GetOrAdd(type, Collect);
        if (members.TryGetValue(name, out SerializedMember? m)) return m;
        foreach (SerializedMember x in members.Values)
            if (string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase)) return x;
        return null;
    }

    private static Dictionary<string, SerializedMember> Collect(Type type)
    {
        var result = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))
                    || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool marked = f.IsDefined(typeof(SerializeFieldAttribute));
                if (!f.IsPublic && !marked) continue;
                string name = BackingFieldOwner(f.Name) ?? f.Name;
                result.TryAdd(name, new SerializedMember(name, f.FieldType, f.SetValue));
            }
            foreach (PropertyInfo p in t.GetProperties(Declared))
            {
                MethodInfo? setter = p.SetMethod;
                if (setter is null || !setter.IsPublic || p.GetMethod?.IsPublic != true || p.GetIndexParameters().Length > 0
                    || p.IsDefined(typeof(NonSerializedFieldAttribute))
                    || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                result.TryAdd(p.Name, new SerializedMember(p.Name, p.PropertyType, p.SetValue));
            }
        }
        return result;
    }

    private static bool IsEngineBase(Type t) => t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject)
        || t == typeof(Component) || t == typeof(Behaviour);

    private static string? BackingFieldOwner(string fieldName)
    {
        if (!fieldName.StartsWith('<')) return null;
        int end = fieldName.IndexOf(">k__BackingField", StringComparison.Ordinal);
        return end > 1 ? fieldName[1..end] : null;
    }
}
