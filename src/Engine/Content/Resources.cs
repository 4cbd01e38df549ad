using System.Numerics;

namespace Engine.Content;

/// <summary>
/// Loads assets by resource path (relative to the assets folder, forward slashes, no extension). Templates
/// (<see cref="GameObject"/>) come from "templates/&lt;path&gt;.json" and load as inactive template roots that
/// <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/> copies; <see cref="TextAsset"/>s from text files;
/// animator controllers from "&lt;path&gt;.controller.json"; sounds from ".wav" files; UI sprites from picture files;
/// plain data records (a class with a public parameterless constructor and no loader of its own) from
/// "&lt;path&gt;.asset.json", whose object sets the record's members as component fields are set; other kinds from
/// loaders that engine modules register. Loaded assets are cached for the host's life. Main thread.
/// </summary>
public sealed class Resources
{
    private readonly Host host;
    private readonly List<Loader> loaders = new();
    private readonly Dictionary<(Type, string), object> cache = new();
    private readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);

    private sealed record Loader(Type Type, string Folder, string[] Extensions, Func<string, string, object?> Load);

    internal Resources(Host host)
    {
        this.host = host;
        RegisterLoader<TextAsset>("", [".txt", ".json", ".csv", ".xml", ".md"], (file, path) => new TextAsset(path, File.ReadAllText(file)));
        RegisterLoader<GameObject>("templates", [".json"], (file, path) => TemplateReader.Read(host, this, file, path));
        // Sounds decode without a device, so data files can name them on any host, headless included.
        RegisterLoader<Audio.AudioClip>("", [".wav"], (file, path) => Audio.AudioClip.LoadWav(file));
        RegisterLoader<Animation.AnimatorController>("", [".controller.json"], (file, path) => AnimatorControllerReader.Read(this, file, path));
        RegisterLoader<UI.Sprite>("", [".png", ".jpg", ".jpeg", ".bmp", ".tga"], (file, path) => UI.Sprite.FromTexture(Rendering.Texture2D.Load(file), path));
        // Pictures decode without a device too, so that data files naming textures (faces, materials) load headless.
        RegisterLoader<Rendering.Texture2D>("", [".png", ".jpg", ".jpeg", ".bmp", ".tga"], (file, path) => Rendering.Texture2D.Load(file));
    }

    /// <summary>Extension of the files that plain data records load from.</summary>
    public const string DataAssetExtension = ".asset.json";

    /// <summary>The assets folder.</summary>
    public string Root => host.AssetsRoot;

    /// <summary>
    /// Registers how assets of type <typeparamref name="T"/> load: files "&lt;folder&gt;/&lt;path&gt;&lt;extension&gt;"
    /// under the assets folder, tried in the order of <paramref name="extensions"/>; <paramref name="load"/> gets the
    /// file's full path and the resource path. Later registrations are asked first.
    /// </summary>
    public void RegisterLoader<T>(string folder, IReadOnlyList<string> extensions, Func<string, string, T?> load) where T : class
        => loaders.Add(new Loader(typeof(T), folder, extensions.ToArray(), (file, path) => load(file, path)));

    /// <summary>The asset at <paramref name="path"/>, or null when there is none. A file that fails to load is logged
    /// as an error (naming the file and position) and gives null.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or leaves the assets folder.</exception>
    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <inheritdoc cref="Load{T}"/>
    public object? Load(Type type, string path)
    {
        try { return LoadOrThrow(type, path); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Copies the template at <paramref name="path"/> (named "&lt;template&gt;(Clone)"), optionally under a parent.</summary>
    /// <exception cref="ArgumentException">No template loads from the path.</exception>
    public GameObject Instantiate(string path, Transform? parent = null, bool worldPositionStays = false)
        => GameObject.Instantiate(Template(path), parent, worldPositionStays);

    /// <summary>Copies the template at <paramref name="path"/> at a world position and rotation, optionally under a parent.</summary>
    /// <exception cref="ArgumentException">No template loads from the path.</exception>
    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameObject.Instantiate(Template(path), position, rotation, parent);

    private GameObject Template(string path)
        => Load<GameObject>(path) ?? throw new ArgumentException($"No template at {Quote.Value(path)}", nameof(path));

    /// <summary>True when an asset of the type exists at the path (without loading it).</summary>
    public bool Exists<T>(string path) where T : class
    {
        string p = ResourcePath.Normalize(path) ?? throw BadPath(path);
        return cache.ContainsKey((typeof(T), p)) || FindFile(typeof(T), p) is not null;
    }

    internal GameObject? LoadTemplateOrThrow(string path) => (GameObject?)LoadOrThrow(typeof(GameObject), path);

    internal object? LoadOrThrow(Type type, string path)
    {
        string p = ResourcePath.Normalize(path) ?? throw BadPath(path);
        if (cache.TryGetValue((type, p), out object? hit)) return hit;
        if (FindFile(type, p) is not var (loader, file)) return null;
        object? result;
        try { result = loader.Load(file, p); }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            throw new ContentException($"{file}: cannot be loaded: {e.Message}", e) { FilePath = file };
        }
        if (result is not null) cache[(type, p)] = result;
        return result;
    }

    private (Loader, string)? FindFile(Type type, string path)
    {
        bool typed = false;
        for (int i = loaders.Count - 1; i >= 0; i--)
        {
            Loader l = loaders[i];
            if (!type.IsAssignableFrom(l.Type)) continue;
            typed = true;
            foreach (string ext in l.Extensions)
            {
                string file = ResourcePath.ToFile(Root, l.Folder, path, ext);
                if (File.Exists(file)) return (l, file);
            }
        }
        if (typed || !IsDataAssetType(type)) return null;
        string asset = ResourcePath.ToFile(Root, "", path, DataAssetExtension);
        return File.Exists(asset) ? (new Loader(type, "", [DataAssetExtension], (file, _) => ReadDataAsset(type, file)), asset) : null;
    }

    /// <summary>Whether records of the type load from data asset files: plain classes, not engine objects.</summary>
    internal static bool IsDataAssetType(Type t) => t.IsClass && !t.IsAbstract && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null;

    private object ReadDataAsset(Type type, string file)
    {
        var content = new ContentFile(file, this);
        return new ValueReader(content).Read(ContentFile.Parse(file), type)!;
    }

    /// <summary>Guards against a template that contains itself.</summary>
    internal IDisposable EnterTemplate(string path, string file)
    {
        if (!templatesLoading.Add(path)) throw new ContentException($"{file}: template {Quote.Value(path)} contains itself") { FilePath = file };
        return new TemplateScope(this, path);
    }

    private sealed class TemplateScope(Resources owner, string path) : IDisposable
    {
        public void Dispose() => owner.templatesLoading.Remove(path);
    }

    private static ArgumentException BadPath(string path) => new($"{Quote.Value(path)} is not a resource path (relative, inside the assets folder)", nameof(path));
}
