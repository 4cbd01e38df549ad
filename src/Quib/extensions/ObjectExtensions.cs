using System.Reflection;

namespace Tarvox.Tarvlib;

/// <summary>Flattening of objects into dictionaries of their public members, and null guards.</summary>
public static class ObjectExtensions
{
    /// <summary>
    /// The public instance properties, then the public instance fields, by name in declaration order; a field
    /// whose name a property took replaces that value in place. Null gives null.
    /// </summary>
    /// <exception cref="Exception">"Failed to create a dictionary from an instance of type '...'".</exception>
    public static Dictionary<string, object?>? ObjToDictionary(this object? obj)
    {
        if (obj is null) return null;
        Type type = obj.GetType();
        try
        {
            // Dictionary<,> keeps insertion order while nothing is removed.
            var result = new Dictionary<string, object?>();
            foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                result.Add(p.Name, p.GetValue(obj));
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                result[f.Name] = f.GetValue(obj);
            return result;
        }
        catch (Exception e)
        {
            throw new Exception("Failed to create a dictionary from an instance of type '" + type.Name + "'", e);
        }
    }

    /// <summary>
    /// Like <see cref="ObjToDictionary"/> with the values as texts (null stays null), taking static properties too.
    /// Failures pass on unchanged.
    /// </summary>
    public static Dictionary<string, string?>? ToDictionaryOfStrings(this object? obj)
    {
        if (obj is null) return null;
        Type type = obj.GetType();
        var result = new Dictionary<string, string?>();
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            object? v = p.GetMethod!.IsStatic ? p.GetValue(null) : p.GetValue(obj);
            result.Add(p.Name, v?.ToString());
        }
        foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            result[f.Name] = f.GetValue(obj)?.ToString();
        return result;
    }

    /// <summary>The object, or throws <paramref name="e"/> itself when it is null.</summary>
    public static T ThrowIfNull<T>(this T? obj, Exception e) => obj ?? throw e;

    /// <summary>The object, or throws a general failure with <paramref name="message"/> when it is null.</summary>
    public static T ThrowIfNull<T>(this T? obj, string message) => obj ?? throw new Exception(message);

    /// <summary>Null for a null object, else the function's result on it.</summary>
    public static R? NullOr<T, R>(this T? obj, Func<T, R> func) where T : class => obj is null ? default : func(obj);
}
