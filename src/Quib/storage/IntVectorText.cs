using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>The "x,y[,z]" string form shared by the integer-vector converters.</summary>
internal static class IntVectorText
{
    /// <summary>The current string token split at ","; fails unless it is a string with at least
    /// <paramref name="count"/> parts.</summary>
    public static string[] Parts(JsonReader reader, int count)
    {
        if (reader.TokenType != JsonToken.String)
            throw new JsonSerializationException($"Expected a string of {count} integers, got {reader.TokenType}");
        string[] parts = ((string)reader.Value!).Split(',');
        if (parts.Length < count)
            throw new JsonSerializationException($"Expected {count} comma-separated integers, got {Engine.Quote.Value(reader.Value)}");
        return parts;
    }
}
