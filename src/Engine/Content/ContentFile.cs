/*
 * Holds what is shared while one data file is read: the path that errors cite, the table of ids
 * and the resource loader. An id must be registered before a reference to it is resolved, so
 * objects have to be created before the fields that point at them are set. Both resolvers pass
 * engine objects through Adapt, which converts between an object and its components to suit the
 * target type. Parse is static and uses none of this state.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>One data file being read: its path, its local ids and how its references resolve.</summary>
internal sealed class ContentFile(string path, Resources resources)
{
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);

    public string Path { get; } = path;
    public Resources Resources { get; } = resources;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "throw" inside
    /// expressions; a null token gives a message without a position.
    /// </summary>
    public ContentException Error(JToken? token, string message) => ContentException.At(Path, token, message);

    /// <summary>Parses the file; malformed JSON gives a <see cref="ContentException"/> with line and column.</summary>
    public static JObject Parse(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {e.Message}", e) { FilePath = path };
        }
        try
        {
            // Date-like strings stay plain strings, and nesting deeper than 128 levels fails as
            // malformed JSON.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 128 };
            // Line info is what lets later errors give line and column; without the duplicate
            // setting, a repeated key would silently replace the earlier one.
            JToken root = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            // ReadFrom stops at the end of the first value, so one more Read looks for anything
            // behind it; a comment there is accepted.
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new ContentException($"{path}({reader.LineNumber},{reader.LinePosition}): text after the end of the data") { FilePath = path, Line = reader.LineNumber, Column = reader.LinePosition };
            return root as JObject ?? throw ContentException.At(path, root, "the file must hold one JSON object");
        }
        catch (JsonReaderException e) { throw ContentException.FromReader(path, e); }
    }

    public void Register(JToken idToken, EngineObject obj)
    {
        // The slash is reserved because ResolveReference splits at it.
        if (idToken.Type != JTokenType.String || ((string)idToken!).Length == 0 || ((string)idToken!).Contains('/'))
            throw Error(idToken, "an id is a non-empty text without '/'");
        if (!ids.TryAdd((string)idToken!, obj)) throw Error(idToken, $"id {Quote.Value(idToken)} is used twice in this file");
    }

    /// <summary>Resolves "id" or "id/ComponentType" to what the member's type asks for.</summary>
    public object ResolveReference(JToken at, string reference, Type target)
    {
        // Splits at the first slash: "door/Door" gives id "door" and type name "Door".
        int slash = reference.IndexOf('/');
        string id = slash < 0 ? reference : reference[..slash];
        if (!ids.TryGetValue(id, out EngineObject? found)) throw Error(at, $"no object or component with id {Quote.Value(id)} in this file");
        if (slash >= 0)
        {
            string typeName = reference[(slash + 1)..];
            // An id may belong to a component; the type is then searched among all components of
            // that component's object, and the first match wins.
            GameObject go = found as GameObject ?? ((Component)found).GameObject;
            found = go.Components.FirstOrDefault(c => NamesType(c.GetType(), typeName))
                    ?? throw Error(at, $"{Quote.Value(id)} has no component {typeName}");
        }
        return Adapt(at, found, target, $"{Quote.Value(reference)}");
    }

    public object ResolveResource(JToken at, string path, Type target)
    {
        if (ResourcePath.Normalize(path) is null) throw Error(at, $"{Quote.Value(path)} is not a resource path (relative, inside the assets folder)");
        // Objects and components come from template files, other types from the loader for their
        // own type.
        bool objectTarget = typeof(GameObject).IsAssignableFrom(target) || typeof(Component).IsAssignableFrom(target);
        object? found = objectTarget ? Resources.LoadTemplateOrThrow(path) : Resources.LoadOrThrow(target, path);
        if (found is null) throw Error(at, $"resource {Quote.Value(path)} ({target.Name}) not found");
        return found is EngineObject eo ? Adapt(at, eo, target, $"template {Quote.Value(path)}") : found;
    }

    private object Adapt(JToken at, EngineObject found, Type target, string what)
    {
        // Tested first so that a component named by the reference is returned itself, not the one
        // GetComponent would pick.
        if (target.IsInstanceOfType(found)) return found;
        GameObject go = found as GameObject ?? ((Component)found).GameObject;
        if (target == typeof(GameObject)) return go;
        if (typeof(Component).IsAssignableFrom(target) && go.GetComponent(target) is { } c) return c;
        throw Error(at, $"{what} is not a {target.Name}");
    }

    /// <summary>
    /// Walks up the base types, so a component also answers to a base class's short or full name;
    /// the walk ends before Component, which therefore matches nothing.
    /// </summary>
    private static bool NamesType(Type t, string name)
    {
        for (Type? x = t; x is not null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name || x.FullName == name) return true;
        return false;
    }
}
