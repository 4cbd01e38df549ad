namespace Engine.Content;

/// <summary>
/// Scenes from data files: "scenes/&lt;Name&gt;.scene.json" under the assets folder, each a JSON object whose
/// "objects" list holds the scene's root objects. A malformed file fails the load with a
/// <see cref="ContentException"/> naming the file, line and column; what it built is removed. Example:
/// <code>
/// { "objects": [
///   { "id": "door", "name": "Door", "position": { "x": 0, "y": 0, "z": 5 }, "rotation": { "x": 0, "y": 90, "z": 0 },
///     "layer": "Default", "tag": "Untagged", "active": true,
///     "components": [ { "type": "Game.Door", "id": "doorScript", "enabled": true, "fields": { "openAngle": 90 } } ],
///     "children": [ { "name": "Hinge" } ] },
///   { "name": "Switch", "components": [ { "type": "Switch", "fields": {
///       "target": { "$ref": "door/Door" }, "spark": { "$resource": "Effects/Spark" }, "tint": { "r": 1, "g": 0.5, "b": 0 } } } ] },
///   { "name": "Crate 1", "template": "Props/Crate", "position": { "x": 2, "y": 0, "z": 0 } } ] }
/// </code>
/// Component types are named by full or unique short name and must derive from <see cref="Component"/>. Fields are
/// public fields, [SerializeField] private fields and public settable properties; "$ref" names an "id" of this file
/// ("id" or "id/ComponentType"), "$resource" a template or other resource path (a plain data record loads from
/// "&lt;path&gt;.asset.json", a sprite from a picture file). A sprite may also be a generated shape
/// <c>{ "shape": "RoundedRectangle", "size": { "x": 200, "y": 80 }, "cornerRadius": 0.4 }</c>, and a button's clicks a
/// list of calls <c>"OnClick": [ { "target": { "$ref": "level/LevelManager" }, "method": "ResetLevel" } ]</c>. UI objects
/// are objects on the "UI" layer with a "RectTransform" component (AnchorMin, AnchorMax, Pivot, SizeDelta,
/// AnchoredPosition, set in that order) under an object with a "Canvas". Template files
/// ("templates/&lt;path&gt;.json") hold one such object. Ids inside a template instance stay the template's own.
/// Building runs on the main thread (it creates objects); <see cref="Contains"/> and <see cref="FindProblem"/> only
/// read files and may be called from any thread.
/// </summary>
public sealed class JsonSceneSource : IListableSceneSource
{
    /// <summary>The file-name ending of scene files.</summary>
    public const string Extension = ".scene.json";
    private readonly Host host;

    /// <summary>Scenes of <paramref name="host"/> from <paramref name="folder"/> (default: "scenes" under the host's
    /// assets folder).</summary>
    public JsonSceneSource(Host host, string? folder = null)
    {
        this.host = host;
        Folder = folder ?? Path.Combine(host.AssetsRoot, "scenes");
    }

    /// <summary>The folder of the scene files.</summary>
    public string Folder { get; }

    /// <summary>Whether a file for the scene <paramref name="name"/> exists (a name that leaves the folder never does).</summary>
    public bool Contains(string name) => FileOf(name) is { } f && File.Exists(f);

    /// <summary>Builds the scene <paramref name="name"/> into <paramref name="scene"/>; false when there is no such file.</summary>
    /// <exception cref="ContentException">The file is malformed; what was built from it is destroyed.</exception>
    public bool TryBuild(string name, Scene scene)
    {
        string? file = FileOf(name);
        if (file is null || !File.Exists(file)) return false;
        var content = new ContentFile(file, host.Resources);
        var reader = new ObjectReader(content, scene, host);
        try
        {
            var root = ContentFile.Parse(file);
            if (root["objects"] is not { } objects) throw content.Error(root, "a scene file needs an \"objects\" list");
            foreach (var o in objects as Newtonsoft.Json.Linq.JArray ?? throw content.Error(objects, "\"objects\" takes a list")) reader.Read(o, null);
            reader.ApplyFields();
            return true;
        }
        catch
        {
            foreach (GameObject go in reader.Created) EngineObject.DestroyImmediate(go);
            throw;
        }
    }

    /// <summary>Resource paths the scene's file names (its templates and the resources its fields name), each once in
    /// the order first named; none when the file cannot be read (its load reports that).</summary>
    internal List<string> AssetsOf(string name)
    {
        var found = new List<string>();
        if (FileOf(name) is not { } file || !File.Exists(file)) return found;
        Newtonsoft.Json.Linq.JObject root;
        try { root = ContentFile.Parse(file); }
        catch (ContentException) { return found; }
        foreach (Newtonsoft.Json.Linq.JProperty p in root.Descendants().OfType<Newtonsoft.Json.Linq.JProperty>())
            if (p.Name is "template" or "$resource" && p.Value.Type == Newtonsoft.Json.Linq.JTokenType.String && !found.Contains((string)p.Value!)) found.Add((string)p.Value!);
        return found;
    }

    /// <summary>The reason the scene's file is not a readable scene (malformed JSON, no "objects" list), or null.</summary>
    public string? FindProblem(string name)
    {
        if (FileOf(name) is not { } file || !File.Exists(file)) return $"Scene {Quote.Value(name)} is not known";
        try
        {
            var root = ContentFile.Parse(file);
            if (root["objects"] is not Newtonsoft.Json.Linq.JArray) return ContentException.At(file, root, "a scene file needs an \"objects\" list").Message;
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    private string? FileOf(string name) => ResourcePath.Normalize(name) is { } n ? ResourcePath.ToFile(Folder, "", n, Extension) : null;
}
