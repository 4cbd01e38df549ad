using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// The project's layers, read once when a host starts from "layers.json" in the assets folder, so that every scene
/// and data file sees the same names and every physics world the same collision matrix. Example:
/// <code>
/// { "layers": [ { "index": 8, "name": "Player" }, { "index": 9, "name": "Enemy" } ],
///   "collisions": { "Enemy": [ "Default", "Player" ] } }
/// </code>
/// "collisions" lists, for a layer, the only layers it touches (all others are ignored); layers not listed touch
/// every layer. A malformed file (also one with a layer index or name twice) is logged with its position, kept as
/// the host's problem, and leaves the built-in layers alone.
/// </summary>
internal static class LayerSettings
{
    public const string FileName = "layers.json";

    /// <summary>Names the project's layers; returns the layer pairs that do not touch, and why the file could not be
    /// used (null when it could, or when there is none).</summary>
    public static ((int A, int B)[] Ignored, string? Problem) Load(Host host)
    {
        string file = Path.Combine(host.AssetsRoot, FileName);
        try
        {
            if (Directory.Exists(file)) throw new ContentException($"{file}: is a folder, not a file") { FilePath = file };
            if (!File.Exists(file)) return ([], null);
            return (Read(file), null);
        }
        catch (ContentException e)
        {
            string line = e.Message.ReplaceLineEndings(" ");
            Log.Error(line);
            return ([], line);
        }
    }

    private static (int, int)[] Read(string file)
    {
        JObject root = ContentFile.Parse(file);
        var names = new List<(int Index, string Name, JToken At)>();
        if (root["layers"] is { } layers)
            foreach (JToken l in layers as JArray ?? throw ContentException.At(file, layers, "\"layers\" takes a list"))
            {
                if (l is not JObject o || o["index"] is not { Type: JTokenType.Integer } index || o["name"] is not { Type: JTokenType.String } name)
                    throw ContentException.At(file, l, "a layer is { \"index\": 3 or 6-31, \"name\": text }");
                // An integer past 64 bits is read as a big integer: out of range too, not an overflow.
                if (((JValue)index).Value is not long i || i is < 3 or > 31 or 4 or 5)
                    throw ContentException.At(file, index, $"layer {Quote.Bare(index)} is built in or out of range (3 or 6-31)");
                if (names.Any(n => n.Index == i)) throw ContentException.At(file, index, $"layer {i} is named twice");
                if (names.Any(n => n.Name == (string)name!) || Layers.NameToLayer((string)name!) is 0 or 1 or 2 or 4 or 5)
                    throw ContentException.At(file, name, $"layer name {Quote.Value((string)name!)} is used twice");
                names.Add(((int)i, (string)name!, name));
            }
        // All names are checked before any is set, so a bad file changes nothing.
        foreach (var (index, name, _) in names) Layers.SetName(index, name);

        var ignored = new List<(int, int)>();
        if (root["collisions"] is { } collisions)
        {
            JObject map = collisions as JObject ?? throw ContentException.At(file, collisions, "\"collisions\" takes an object of layer lists");
            foreach (JProperty p in map.Properties())
            {
                int layer = LayerOf(file, p, p.Name);
                uint touches = 0;
                foreach (JToken other in p.Value as JArray ?? throw ContentException.At(file, p.Value, "a layer's collisions are a list of layer names"))
                    touches |= 1u << (other.Type == JTokenType.String ? LayerOf(file, other, (string)other!) : throw ContentException.At(file, other, "a layer name is a text"));
                for (int b = 0; b < 32; b++)
                    if ((touches & (1u << b)) == 0) ignored.Add((layer, b));
            }
        }
        return ignored.ToArray();
    }

    private static int LayerOf(string file, JToken at, string name)
        => Layers.NameToLayer(name) is >= 0 and var l ? l : throw ContentException.At(file, at, $"{Quote.Value(name)} is not a layer name");
}
