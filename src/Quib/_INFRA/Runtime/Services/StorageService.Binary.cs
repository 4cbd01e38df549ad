using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

// Object-graph copies kept in the JSON conventions: the root and every value whose class differs from its declared
// type carry their "$type", so an object comes back as its own class, as a graph serializer would give it.
public partial class StorageService
{
    /// <summary>Writes the object with its class names to the object's file; null writes nothing. Failures are
    /// reported as "binary_save." + name.</summary>
    public static void SaveBinary<T>(T obj, string name)
    {
        if (obj is null) return;
        try { WriteAtomic(GetFilename(name), ToGraphText(obj)); }
        catch (Exception e) { TA.Exception("binary_save." + name, e); }
    }

    /// <summary>Reads back what <see cref="SaveBinary{T}"/> wrote; the default when the file is missing, or when it
    /// cannot be read or holds no T (reported as "binary_load." + name).</summary>
    public static T LoadBinary<T>(string name)
    {
        string fileName = GetFilename(name);
        if (!File.Exists(fileName)) return default!;
        try { return FromGraphText<T>(File.ReadAllText(fileName, Utf8), "binary_load." + name); }
        catch (Exception e)
        {
            TA.Exception("binary_load." + name, e);
            return default!;
        }
    }

    /// <summary>A deep copy of the same class; null gives null; a failure is reported and gives the default.</summary>
    public static T BinaryClone<T>(T obj)
    {
        if (obj is null) return default!;
        try { return FromGraphText<T>(ToGraphText(obj), "binary_clone"); }
        catch (Exception e)
        {
            TA.Exception("StorageService.BinaryClone", e);
            return default!;
        }
    }

    private static string ToGraphText(object obj)
    {
        // Declared as object so that the root carries its class name too.
        return JsonConvert.SerializeObject(obj, typeof(object), JsonSerialization.DefaultJsonSerSettings);
    }

    private static T FromGraphText<T>(string json, string name)
    {
        object? read = JsonSerialization.Deserialize(json, typeof(T), name);
        return read is T typed ? typed : throw new InvalidCastException($"The stored object is not a {typeof(T).Name}");
    }
}
