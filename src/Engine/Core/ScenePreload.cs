using Engine.Content;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Loads, one asset per <see cref="Step"/>, what a scene's data file builds from into the host's resources: its
/// templates (with the templates and materials they name), the pictures of their renderers' materials, and the
/// templates, materials and pictures its fields name, so that
/// entering the scene later reads and decodes none of them. A template that cannot be read is skipped: the scene's own
/// load reports it. Once all are loaded, the code of their components (and of the host's modules, which drive them)
/// is compiled ahead on a background thread (<see cref="CodeWarmup"/>). Main thread.
/// </summary>
public sealed class ScenePreload
{
    private readonly Resources resources;
    private Func<(List<string> Paths, HashSet<Type> Components)>? list;
    private readonly Queue<string> templates = new();
    private readonly HashSet<Type> code;

    // The scene file is read at the first step, not when the preload is asked for.
    internal ScenePreload(Resources resources, Func<(List<string> Paths, HashSet<Type> Components)> assets, IEnumerable<Type> drivers)
    {
        this.resources = resources;
        list = assets;
        code = new HashSet<Type>(drivers);
    }

    /// <summary>True when every template is loaded.</summary>
    public bool IsDone => list is null && templates.Count == 0;

    /// <summary>The background compile of the templates' code, started once every template is loaded; null before.</summary>
    public Task? Warmup { get; private set; }

    /// <summary>Loads the next template; false when none was left.</summary>
    public bool Step()
    {
        if (list is not null)
        {
            (List<string> paths, HashSet<Type> components) = list();
            foreach (string t in paths) templates.Enqueue(t);
            code.UnionWith(components);
            list = null;
        }
        if (!templates.TryDequeue(out string? path))
        {
            Warmup ??= Task.Run(() =>
            {
                // What reading the scene asks of each component type (its members, their types) is looked up ahead too.
                foreach (Type t in code) if (typeof(Component).IsAssignableFrom(t)) SerializedMembers.Touch(t);
                CodeWarmup.Prepare(code);
                // The walk leaves reflection garbage behind; a player's lobby should not keep its memory.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            });
            return false;
        }
        try
        {
            if (!resources.Exists<GameObject>(path))
            {
                // A resource a field names: a material with its picture, or a picture the UI shows.
                if (resources.Exists<Material>(path)) _ = (resources.LoadOrThrow(typeof(Material), path) as Material)?.MainTexture;
                else if (resources.Exists<UI.Sprite>(path)) _ = resources.LoadOrThrow(typeof(UI.Sprite), path);
                return true;
            }
            if (resources.LoadTemplateOrThrow(path) is not { } template) return true;
            foreach (Component c in template.GetComponentsInChildren<Component>(includeInactive: true))
            {
                code.Add(c.GetType());
                if (c is Renderer r) _ = r.SharedMaterial?.MainTexture;
            }
        }
        catch (Exception e) when (e is ContentException or ArgumentException) { }
        return true;
    }
}
