using System.Text;
using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

public static partial class JsonSerialization
{
    /// <summary>
    /// As <see cref="Serialize{T}"/> (compact), with every object member or map entry whose value is null left out;
    /// nulls inside lists stay. Everything else is written once, by the serializer, exactly as it formats it: no text
    /// is read back, so date-like strings, numbers and key order go out as given.
    /// </summary>
    public static string SerializeWithoutNulls<T>(T obj, string name, JsonSerializerSettings? settings = null)
    {
        using SectionWrapper? _ = ProfilingUtils.ProfileSection("json_ser." + name);
        var serializer = JsonSerializer.CreateDefault(settings ?? DefaultJsonSerSettings);
        using var text = new StringWriter(new StringBuilder(256), System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new NullMemberDroppingWriter(text) { Formatting = Formatting.None })
            serializer.Serialize(writer, obj);
        return text.ToString();
    }

    // Takes back the text of a member as soon as its value turns out to be null. The writer still counts the member,
    // so the comma it would put before the next one is skipped when the dropped member was the first of its object.
    private sealed class NullMemberDroppingWriter(StringWriter text) : JsonTextWriter(text)
    {
        private readonly StringBuilder written = text.GetStringBuilder();
        private int memberStart;
        private bool skipDelimiter;

        public override void WritePropertyName(string name)
        {
            memberStart = written.Length;
            base.WritePropertyName(name);
        }

        public override void WritePropertyName(string name, bool escape)
        {
            memberStart = written.Length;
            base.WritePropertyName(name, escape);
        }

        public override void WriteNull()
        {
            bool member = WriteState == WriteState.Property;
            base.WriteNull();
            if (!member) return;
            skipDelimiter = written[memberStart] != ',';
            written.Length = memberStart;
        }

        // A JSON tree's null text (JValue.CreateString(null)) is written through here, not through WriteNull.
        public override void WriteValue(string? value)
        {
            if (value is null) WriteNull();
            else base.WriteValue(value);
        }

        protected override void WriteValueDelimiter()
        {
            if (skipDelimiter) skipDelimiter = false;
            else base.WriteValueDelimiter();
        }

        protected override void WriteEnd(JsonToken token)
        {
            skipDelimiter = false;
            base.WriteEnd(token);
        }
    }
}
