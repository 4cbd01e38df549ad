namespace Engine.Content;

/// <summary>
/// Scenes from data files: "scenes/&lt;Name&gt;.scene.json" under the assets folder, each a JSON object whose
/// "objects" list holds the scene's root objects (see <see cref="ObjectReader"/> for their form). A malformed file
/// fails the load with a <see cref="ContentException"/> naming the file, line and column; what it built is removed.
/// </summary>
public sealed class JsonSceneSource : IListableSceneSource
{
    public const string Extension = ".scene.json";
    private readonly Host host;

    public JsonSceneSource(Host host, string? folder = null)
    {
        this.host = host;
        Folder = folder ?? Path.Combine(host.AssetsRoot, "scenes");
    }

    /// <summary>The folder of the scene files.</summary>
    public string Folder { get; }

    /// <summary>Names of the scenes in the folder (subfolders give "Sub/Name").</summary>
    public IEnumerable<string> Names => !Directory.Exists(Folder) ? []
        : Directory.EnumerateFiles(Folder, "*" + Extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Folder, f)[..^Extension.Length].Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);

    public bool Contains(string name) => FileOf(name) is { } f && File.Exists(f);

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

    private string? FileOf(string name) => ResourcePath.Normalize(name) is { } n ? ResourcePath.ToFile(Folder, "", n, Extension) : null;
}
