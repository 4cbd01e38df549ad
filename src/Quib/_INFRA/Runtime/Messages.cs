using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

public static class Messages
{
    /// <summary>One push notification as the notification source hands it over; immutable.</summary>
    public sealed class PushNotification
    {
        public PushNotification(string? id, string? type, string? priority, Uri? link, string? from, string? to,
            IReadOnlyDictionary<string, string>? data, bool opened)
        {
            Id = id;
            Type = type;
            Priority = priority;
            Link = link;
            From = from;
            To = to;
            Data = data ?? new Dictionary<string, string>();
            Opened = opened;
        }

        public string? Id { get; }
        public string? Type { get; }
        public string? Priority { get; }
        public Uri? Link { get; }
        public string? From { get; }
        public string? To { get; }
        public IReadOnlyDictionary<string, string> Data { get; }
        public bool Opened { get; }

        public override string ToString() =>
            $"[id: {Id}, type: {Type}, priority: {Priority}, uri: {Link}, from: {From}, to: {To}, opened: {Opened}, data: "
            + string.Join(", ", Data.Select(kv => kv.Key + ": " + kv.Value)) + "]";

        /// <summary>The payload of the expected serialization type, or the default with a warning. Type names in the
        /// payload are not honoured: it comes from outside.</summary>
        /// <exception cref="Exception">The payload is not valid JSON of <typeparamref name="T"/> (the message quotes it as
        /// <see cref="Engine.Quote.Value"/> does).</exception>
        public T? GetPayload<T>(string expectedSerType)
        {
            if (!Data.TryGetValue("ser_type", out string? serType))
            {
                Engine.Log.Warning("Push notification with no payload serialization type received");
                return default;
            }
            if (serType != expectedSerType)
            {
                Engine.Log.Warning($"Push notification with an unsupported payload received: {Engine.Quote.Value(serType)} (expecting {Engine.Quote.Value(expectedSerType)})");
                return default;
            }
            if (!Data.TryGetValue("payload_json", out string? json))
            {
                Engine.Log.Warning("Push notification with no payload received");
                return default;
            }
            try
            {
                return JsonSerialization.Deserialize<T>(json, "push_notification_payload", JsonSerialization.ApiReqJsonSerSettings);
            }
            catch (Exception e)
            {
                throw new Exception("Failed to deserialized payload of push notification to type '" + typeof(T).Name
                    + "', serialized payload was: " + Engine.Quote.Value(json), e);
            }
        }
    }
}
