using System.Globalization;
using Engine;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// Writes a <see cref="Vector2Int"/> as the string "x,y". Reading as <see cref="Vector3IntConverter"/> with two
/// parts. Only acts where a caller adds it to a converter list.
/// </summary>
public sealed class Vector2IntConverter : JsonConverter<Vector2Int>
{
    public override void WriteJson(JsonWriter writer, Vector2Int value, JsonSerializer serializer) =>
        writer.WriteValue(string.Create(CultureInfo.InvariantCulture, $"{value.X},{value.Y}"));

    public override Vector2Int ReadJson(JsonReader reader, Type objectType, Vector2Int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        string[] parts = IntVectorText.Parts(reader, 2);
        return new Vector2Int(parts[0].ToInt() ?? 0, parts[1].ToInt() ?? 0);
    }
}
