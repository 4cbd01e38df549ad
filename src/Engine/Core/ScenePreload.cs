using Engine.Content;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Loads, one asset per <see cref="Step"/>, what a scene's data file builds from into the host's resources: its
/// templates (with the templates and materials they name), the pictures of their renderers' materials, and the
/// templates, materials and pictures its fields name, so that
/// entering the scene later reads and decodes none of them. A template that cannot be read is skipped: the scene's own
/// load reports it. Main thread.
/// </summary>
public sealed class ScenePreload
{
    private readonly Resources resources;
    private Func<List<string>>? list;
    private readonly Queue<string> templates = new();

    // The scene file is read at the first step, not when the preload is asked for.
    internal ScenePreload(Resources resources, Func<List<string>> assets)
    {
        this.resources = resources;
        list = assets;
    }

    /// <summary>True when every template is loaded.</summary>
    public bool IsDone => list is null && templates.Count == 0;

    /// <summary>Loads the next template; false when none was left.</summary>
    public bool Step()
    {
        if (list is not null)
        {
            foreach (string t in list()) templates.Enqueue(t);
            list = null;
        }
        if (!templates.TryDequeue(out string? path)) return false;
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
            foreach (Renderer r in template.GetComponentsInChildren<Renderer>(includeInactive: true)) _ = r.SharedMaterial?.MainTexture;
        }
        catch (Exception e) when (e is ContentException or ArgumentException) { }
        return true;
    }
}
