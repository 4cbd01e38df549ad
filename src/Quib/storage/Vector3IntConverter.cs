using System.Globalization;
using Engine;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// Writes a <see cref="Vector3Int"/> as the string "x,y,z" (for example "1,-2,3"). Reading splits the string at
/// ","; a part that is not an integer gives 0, extra parts are ignored, fewer than three parts fail. Only acts where
/// a caller adds it to a converter list.
/// </summary>
public sealed class Vector3IntConverter : JsonConverter<Vector3Int>
{
    public override void WriteJson(JsonWriter writer, Vector3Int value, JsonSerializer serializer) =>
        writer.WriteValue(string.Create(CultureInfo.InvariantCulture, $"{value.X},{value.Y},{value.Z}"));

    public override Vector3Int ReadJson(JsonReader reader, Type objectType, Vector3Int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        string[] parts = IntVectorText.Parts(reader, 3);
        return new Vector3Int(parts[0].ToInt() ?? 0, parts[1].ToInt() ?? 0, parts[2].ToInt() ?? 0);
    }
}
