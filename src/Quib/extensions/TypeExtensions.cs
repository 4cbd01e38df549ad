using System.Reflection;

namespace Tarvox.Tarvlib;

/// <summary>Questions about types.</summary>
public static class TypeExtensions
{
    /// <summary>
    /// Whether the type implements the interface <typeparamref name="T"/>; for a generic interface, any
    /// construction of its generic definition counts.
    /// </summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not an interface.</exception>
    public static bool ImplementsInterface<T>(this Type type)
    {
        Type target = typeof(T);
        if (!target.IsInterface) throw new ArgumentException(target.Name + " is not an interface!");
        if (!target.IsGenericType) return target.IsAssignableFrom(type);
        Type definition = target.GetGenericTypeDefinition();
        return type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }

    /// <summary>True for a value record: a value type that is neither an enum nor a primitive (DateTime counts).</summary>
    public static bool IsStruct(this Type type) => type.IsValueType && !type.IsEnum && !type.IsPrimitive;

    /// <summary>
    /// The fields the type declares that pass <paramref name="flags"/>, then those of each base type up to the root.
    /// Each field is listed once, under its declaring type. Null gives nothing.
    /// </summary>
    public static IEnumerable<FieldInfo> GetAllFields(this Type? type, BindingFlags flags)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                yield return f;
        }
    }
}
