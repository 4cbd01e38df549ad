using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Builds scene objects from their JSON form: "id", "name", "active", "layer" (number or name), "tag",
/// "position", "rotation" (Euler degrees), "scale" (all local), "components" ({"type", "id", "enabled",
/// "fields", "override"}), "children", and "template" (an instance of the template at that resource path). A
/// component with "override": true adds nothing: its "enabled" and "fields" go to the component of that type that
/// the object already has (a template instance's, so that one scene can tune its copy of a template). Objects and
/// components are created first; <see cref="ApplyFields"/> then sets every component's fields, so that references
/// may point anywhere in the file. Awake runs later, when the caller's deferred activation ends.
/// </summary>
internal sealed class ObjectReader(ContentFile file, Scene? scene, Host host)
{
    private static readonly HashSet<string> ObjectKeys =
        ["id", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template"];
    private static readonly HashSet<string> ComponentKeys = ["type", "id", "enabled", "fields", "override"];

    private readonly List<(Component Component, JObject Fields)> pending = new();
    private readonly List<GameObject> created = new();

    /// <summary>Every object made so far, roots first (to destroy them when the file fails).</summary>
    public IReadOnlyList<GameObject> Created => created;

    public GameObject Read(JToken token, Transform? parent)
    {
        JObject o = token as JObject ?? throw file.Error(token, "an object is a JSON object");
        WarnUnknown(o, ObjectKeys, "object");
        string? name = Text(o, "name");
        GameObject go;
        if (o["template"] is { } tpl)
        {
            if (tpl.Type != JTokenType.String) throw file.Error(tpl, "\"template\" takes a resource path");
            if (ResourcePath.Normalize((string)tpl!) is null) throw file.Error(tpl, $"{Quote.Value(tpl)} is not a resource path");
            GameObject template = file.Resources.LoadTemplateOrThrow((string)tpl!) ?? throw file.Error(tpl, $"template {Quote.Value(tpl)} not found");
            if (parent is null && scene is null) throw file.Error(tpl, "a template's root cannot be a template instance");
            go = GameObject.Instantiate(template);
            go.Name = name ?? template.Name;
            if (parent is not null) go.Transform.SetParent(parent, false);
            else if (go.Scene != scene) go.MoveToScene(scene!);
        }
        else
        {
            // Scene objects go to the scene; template objects belong to none (the root is marked as a template).
            go = scene is not null ? new GameObject(name ?? "GameObject", scene) : new GameObject(name ?? "GameObject", host, template: parent is null);
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
        created.Add(go);
        if (o["id"] is { } id) file.Register(id, go);
        if (o["tag"] is { } tag) go.Tag = tag.Type == JTokenType.String ? (string)tag! : throw file.Error(tag, "\"tag\" takes a text");
        if (o["layer"] is { } layer) go.Layer = ReadLayer(layer);
        var values = new ValueReader(file);
        if (o["position"] is { } p) go.Transform.LocalPosition = (Vector3)values.Read(p, typeof(Vector3))!;
        if (o["rotation"] is { } r) go.Transform.LocalRotation = (Quaternion)values.Read(r, typeof(Quaternion))!;
        if (o["scale"] is { } s) go.Transform.LocalScale = (Vector3)values.Read(s, typeof(Vector3))!;

        if (o["components"] is { } comps)
            foreach (JToken c in comps as JArray ?? throw file.Error(comps, "\"components\" takes a list")) ReadComponent(c, go);
        if (o["children"] is { } children)
            foreach (JToken c in children as JArray ?? throw file.Error(children, "\"children\" takes a list")) Read(c, go.Transform);

        if (o["active"] is { } active)
            go.SetActive(active.Type == JTokenType.Boolean ? (bool)active : throw file.Error(active, "\"active\" takes true or false"));
        return go;
    }

    private void ReadComponent(JToken token, GameObject go)
    {
        JObject o = token as JObject ?? throw file.Error(token, "a component is a JSON object");
        WarnUnknown(o, ComponentKeys, "component");
        JToken typeToken = o["type"] ?? throw file.Error(o, "a component needs a \"type\"");
        if (typeToken.Type != JTokenType.String) throw file.Error(typeToken, "\"type\" takes a component type name");
        Type type = ComponentTypes.Resolve((string)typeToken!, out string? error) ?? throw file.Error(typeToken, error!);
        Component c;
        if (o["override"] is { } over)
        {
            if (over.Type != JTokenType.Boolean) throw file.Error(over, "\"override\" takes true or false");
            c = (bool)over
                ? go.GetComponent(type) ?? throw file.Error(typeToken, $"{Quote.Value(go.Name)} has no {type.Name} to override")
                : go.AddComponent(type);
        }
        else c = go.AddComponent(type);
        if (o["id"] is { } id) file.Register(id, c);
        if (o["enabled"] is { } enabled)
        {
            if (enabled.Type != JTokenType.Boolean) throw file.Error(enabled, "\"enabled\" takes true or false");
            if (c is Behaviour b) b.Enabled = (bool)enabled;
            else throw file.Error(enabled, $"{type.Name} has no enabled flag");
        }
        if (o["fields"] is { } fields) pending.Add((c, fields as JObject ?? throw file.Error(fields, "\"fields\" takes a JSON object")));
    }

    /// <summary>Sets the fields of every component read so far.</summary>
    public void ApplyFields()
    {
        var values = new ValueReader(file);
        foreach (var (c, fields) in pending) values.ReadMembers(fields, c);
        pending.Clear();
    }

    private int ReadLayer(JToken t)
    {
        // A literal past 64 bits reads as a big integer, not a long: it is no layer either.
        if (t.Type == JTokenType.Integer && ((JValue)t).Value is long n && n is >= 0 and <= 31) return (int)n;
        if (t.Type == JTokenType.String && Layers.NameToLayer((string)t!) is >= 0 and var l) return l;
        throw file.Error(t, $"{Quote.Value(t)} is not a layer (0-31 or a layer name)");
    }

    private string? Text(JObject o, string key) => o[key] switch
    {
        null => null,
        { Type: JTokenType.String } t => (string)t!,
        var t => throw file.Error(t, $"\"{key}\" takes a text"),
    };

    private void WarnUnknown(JObject o, HashSet<string> known, string what)
    {
        foreach (JProperty p in o.Properties())
            if (!known.Contains(p.Name)) Log.Warning(file.Error(p, $"unknown {what} key {Quote.Value(p.Name)}; ignored").Message);
    }
}
