/*
 * Converts seven vector-like types to and from JSON objects with one number per component. The
 * Components table decides which types are handled, and the position of a name in its array
 * decides which buffer slot ReadJson fills. WriteJson picks the members by the runtime type of the
 * value, while ReadJson fills the slots first and then builds the struct for the requested type. A
 * further type therefore needs a table entry, a case in the write switch and an arm in the read
 * switch.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// Writes the float vectors, the quaternion, the colour and the integer vectors as objects of their stored
/// components only ("x", "y", "z", "w"; "r", "g", "b", "a"), so that no computed member (lengths, identity flags)
/// reaches files or beacons. Reading matches component names in any case, skips unknown members and leaves
/// missing components at 0. Stateless; any thread.
/// </summary>
public sealed class VectorComponentsConverter : JsonConverter
{
    /// <summary>
    /// The order of the names is a contract with ReadJson: the index of a name is its slot, and
    /// slots go to the constructor in that order. For Color, "b" has index 2, so its number lands
    /// in c[2], the third argument.
    /// </summary>
    private static readonly Dictionary<Type, string[]> Components = new()
    {
        [typeof(Vector2)] = ["x", "y"],
        [typeof(Vector3)] = ["x", "y", "z"],
        [typeof(Vector4)] = ["x", "y", "z", "w"],
        [typeof(Quaternion)] = ["x", "y", "z", "w"],
        [typeof(Color)] = ["r", "g", "b", "a"],
        [typeof(Vector2Int)] = ["x", "y"],
        [typeof(Vector3Int)] = ["x", "y", "z"],
    };

    /// <summary>The one shared instance.</summary>
    public static VectorComponentsConverter Instance { get; } = new();

    /// <summary>True for the handled types and their nullable forms.</summary>
    public static bool Handles(Type type) => Components.ContainsKey(Nullable.GetUnderlyingType(type) ?? type);

    public override bool CanConvert(Type objectType) => Handles(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        // A nullable value is boxed either as null or as the plain struct, so no case for the
        // nullable forms is needed.
        switch (value)
        {
            case Vector2 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); break;
            case Vector3 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); Put(writer, "z", v.Z); break;
            case Vector4 v: Put(writer, "x", v.X); Put(writer, "y", v.Y); Put(writer, "z", v.Z); Put(writer, "w", v.W); break;
            case Quaternion q: Put(writer, "x", q.X); Put(writer, "y", q.Y); Put(writer, "z", q.Z); Put(writer, "w", q.W); break;
            case Color c: Put(writer, "r", c.R); Put(writer, "g", c.G); Put(writer, "b", c.B); Put(writer, "a", c.A); break;
            case Vector2Int v: Put(writer, "x", v.X); Put(writer, "y", v.Y); break;
            case Vector3Int v: Put(writer, "x", v.X); Put(writer, "y", v.Y); Put(writer, "z", v.Z); break;
            default: throw new JsonSerializationException($"Unexpected value of type {Quote.Value(value.GetType())}");
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Overload resolution takes this one for float components and the next for int ones, so a
    /// float 2 is written as 2.0 and an integer vector's 2 as 2.
    /// </summary>
    private static void Put(JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        w.WriteValue(value);
    }

    private static void Put(JsonWriter w, string name, int value)
    {
        w.WritePropertyName(name);
        w.WriteValue(value);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // The table is keyed by the plain types. A difference between type and objectType
        // afterwards means that the target is nullable, which is the one case where JSON null is
        // accepted.
        Type type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        if (reader.TokenType == JsonToken.Null)
        {
            if (type != objectType) return null;
            throw new JsonSerializationException($"Cannot convert null to {type.Name}");
        }
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"Expected an object for {type.Name}, got {reader.TokenType}");

        string[] names = Components[type];
        // Four slots fit the longest name array. Double holds every int exactly, whereas float
        // would turn 16777217 into 16777216 before it reached an integer vector.
        Span<double> c = stackalloc double[4];
        // Each pass starts on a property name and must consume exactly its value, so that the next
        // Read lands on another name or on the closing brace.
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            if (reader.TokenType != JsonToken.PropertyName)
                throw new JsonSerializationException($"Unexpected token {reader.TokenType} in {type.Name}");
            // A repeated name overwrites its slot: { "x": 1, "X": 5 } gives 5.
            int index = Array.FindIndex(names, n => string.Equals(n, (string)reader.Value!, StringComparison.OrdinalIgnoreCase));
            if (index < 0)
            {
                // Read steps onto the value and Skip passes over its whole content if it is an
                // object or array. Otherwise names nested in an unknown member would be taken for
                // components.
                reader.Read();
                reader.Skip();
                continue;
            }
            // A JSON null as component counts as 0.
            c[index] = reader.ReadAsDouble() ?? 0d;
        }
        // The loop also ends when the input runs out, and only the token type tells that from a
        // finished object.
        if (reader.TokenType != JsonToken.EndObject) throw new JsonSerializationException($"Unterminated {type.Name}");

        // The cast to object in the last arm makes the result type object, so each arm boxes its
        // own struct. That arm has no test: it stands for Vector3Int, the one table type left, and
        // would also catch a type added to the table without an arm.
        return type switch
        {
            _ when type == typeof(Vector2) => new Vector2((float)c[0], (float)c[1]),
            _ when type == typeof(Vector3) => new Vector3((float)c[0], (float)c[1], (float)c[2]),
            _ when type == typeof(Vector4) => new Vector4((float)c[0], (float)c[1], (float)c[2], (float)c[3]),
            _ when type == typeof(Quaternion) => new Quaternion((float)c[0], (float)c[1], (float)c[2], (float)c[3]),
            _ when type == typeof(Color) => new Color((float)c[0], (float)c[1], (float)c[2], (float)c[3]),
            _ when type == typeof(Vector2Int) => new Vector2Int(ToInt(c[0]), ToInt(c[1])),
            _ => (object)new Vector3Int(ToInt(c[0]), ToInt(c[1]), ToInt(c[2])),
        };
    }

    /// <summary>
    /// The cast cuts towards zero, so 2.9 gives 2 and -2.9 gives -2. NaN fails both comparisons and
    /// throws as well.
    /// </summary>
    private static int ToInt(double d) =>
        d is >= int.MinValue and <= int.MaxValue ? (int)d : throw new JsonSerializationException($"{d} is out of the int range");
}
