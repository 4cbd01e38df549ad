using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component types a data file may name: concrete types deriving from <see cref="Component"/> (not
/// <see cref="Transform"/>) with a public parameterless constructor, in the loaded assemblies. A file names one by
/// its full name or, when that is unique, its short name. Nothing else can be created from data. Safe from any thread.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly ConcurrentDictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    /// <summary>The type named <paramref name="name"/>; null with a reason when none or several match.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            if (ByName.TryGetValue(name, out List<Type>? found))
            {
                lock (Gate)
                {
                    if (found.Count == 1) { error = null; return found[0]; }
                    error = $"component type {Quote.Value(name)} is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}";
                    return null;
                }
            }
            // A miss may be a type of an assembly loaded since the last scan.
            ScanNewAssemblies();
        }
        error = $"unknown component type {Quote.Value(name)}";
        return null;
    }

    private static void ScanNewAssemblies()
    {
        lock (Gate)
        {
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (a.IsDynamic || !Scanned.Add(a) || !References(a, typeof(Component).Assembly)) continue;
                foreach (Type t in LoadableTypes(a))
                {
                    if (!IsAllowed(t)) continue;
                    Add(t.FullName!, t);
                    if (t.FullName != t.Name) Add(t.Name, t);
                }
            }
        }
    }

    private static void Add(string key, Type t)
    {
        List<Type> list = ByName.GetOrAdd(key, _ => new List<Type>());
        if (!list.Contains(t)) list.Add(t);
    }

    internal static bool IsAllowed(Type t) => typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) && !t.IsAbstract
        && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null && t.FullName is not null;

    private static bool References(Assembly a, Assembly engine)
        => a == engine || a.GetReferencedAssemblies().Any(n => n.Name == engine.GetName().Name);

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
