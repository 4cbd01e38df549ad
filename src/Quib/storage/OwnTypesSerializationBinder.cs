using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Tarvox.Tarvlib;

/// <summary>
/// Resolves "$type" names only to the system's own plain data types (values, enumerations, records and classes with
/// a parameterless constructor of the framework and engine assemblies; never scene objects, delegates, state
/// properties or disposable owners of resources), the plain framework types they store (numbers, texts, dates, vectors, the generic
/// collections) and types allowed explicitly, so that JSON from a peer cannot choose a class to create. Names are
/// written exactly as the library's default binder writes them, so stored files keep their form. Assemblies that
/// are not allowed are never loaded. Thread-safe.
/// </summary>
public sealed class OwnTypesSerializationBinder : ISerializationBinder
{
    private static readonly DefaultSerializationBinder NameWriter = new();

    private static readonly Type[] FrameworkTypes =
    [
        typeof(object), typeof(string), typeof(bool), typeof(char), typeof(byte), typeof(sbyte), typeof(short),
        typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double),
        typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(Nullable<>), typeof(KeyValuePair<,>), typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>),
        typeof(ValueTuple<,>), typeof(ValueTuple<,,>), typeof(ValueTuple<,,,>),
        typeof(JObject), typeof(JArray), typeof(JValue),
    ];

    private readonly Assembly[] ownAssemblies = [typeof(OwnTypesSerializationBinder).Assembly, typeof(Host).Assembly];
    private readonly ConcurrentDictionary<string, Type> allowedByName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Type> resolved = new(StringComparer.Ordinal);

    public OwnTypesSerializationBinder()
    {
        foreach (Type t in FrameworkTypes) allowedByName[t.FullName!] = t;
    }

    /// <summary>Also accepts <paramref name="type"/> (a type of another assembly that stored data names).</summary>
    public void Allow(Type type) => allowedByName[type.FullName ?? throw new ArgumentException("Type has no name", nameof(type))] = type;

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName) =>
        NameWriter.BindToName(serializedType, out assemblyName, out typeName);

    /// <exception cref="JsonSerializationException">The name is malformed or names a type that is not allowed.</exception>
    public Type BindToType(string? assemblyName, string typeName)
    {
        string fullName = assemblyName is null ? typeName : typeName + ", " + assemblyName;
        if (resolved.TryGetValue(fullName, out Type? known)) return known;

        Type? type = null;
        try { type = Type.GetType(fullName, ResolveAssembly, ResolveType, throwOnError: false); }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException) { }
        if (type is null || type.ContainsGenericParameters || !IsAllowed(type))
            throw new JsonSerializationException($"Type {Quote.Value(fullName)} is not allowed in JSON type names");
        resolved.TryAdd(fullName, type);
        return type;
    }

    /// <summary>True for a type that JSON may name: own, framework-listed or allowed, with every element and type
    /// argument allowed as well.</summary>
    public bool IsAllowed(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 && type.GetElementType() is { } e && IsAllowed(e);
        if (type.IsPointer || type.IsByRef || type.IsGenericParameter) return false;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return IsAllowed(type.GetGenericTypeDefinition()) && type.GetGenericArguments().All(IsAllowed);
        if (allowedByName.TryGetValue(type.FullName ?? string.Empty, out Type? listed) && listed == type) return true;
        return IsOwn(type.Assembly) && IsPlainData(type);
    }

    // Own types that JSON may create: values, enumerations, records and classes built by a parameterless constructor,
    // never scene objects, delegates, state properties or owners of resources (the host, stores), whose construction
    // acts on the running game.
    private static bool IsPlainData(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || typeof(StatePropertyBase).IsAssignableFrom(type) || typeof(IDisposable).IsAssignableFrom(type))
            return false;
        return type.IsValueType || type.IsAbstract || type.IsInterface
            || type.GetConstructor(Type.EmptyTypes) is not null
            || type.GetMethod("<Clone>$", Type.EmptyTypes) is not null;
    }

    private bool IsOwn(Assembly assembly) => Array.IndexOf(ownAssemblies, assembly) >= 0;

    // Only already-loaded assemblies are handed out; any other name resolves to nothing, so nothing gets loaded.
    private Assembly? ResolveAssembly(AssemblyName name)
    {
        foreach (Assembly own in ownAssemblies)
            if (string.Equals(own.GetName().Name, name.Name, StringComparison.Ordinal)) return own;
        foreach (Type t in allowedByName.Values)
            if (string.Equals(t.Assembly.GetName().Name, name.Name, StringComparison.Ordinal)) return t.Assembly;
        return name.Name is "mscorlib" or "netstandard" or "System.Runtime" or "System.Collections"
            or "System.Collections.Concurrent" or "System.Numerics.Vectors" or "System.Private.CoreLib"
            ? typeof(object).Assembly
            : null;
    }

    // Framework types by their full name whatever assembly the text names (they moved between assemblies over the
    // years); own types only from the own assemblies.
    private Type? ResolveType(Assembly? assembly, string name, bool ignoreCase)
    {
        if (allowedByName.TryGetValue(name, out Type? listed)) return listed;
        if (assembly is not null) return IsOwn(assembly) ? assembly.GetType(name, false, false) : null;
        foreach (Assembly own in ownAssemblies)
            if (own.GetType(name, false, false) is { } t) return t;
        return null;
    }
}
