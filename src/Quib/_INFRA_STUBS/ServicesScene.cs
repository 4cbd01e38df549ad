using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Builds the services part of a scene in code: a loader object whose children each carry service components in the
/// given order. The loader is added last, so it registers and pre-initialises the services once they all exist
/// (right away, or when a scene being loaded finishes building); their <c>Init</c> follows at the loader's start in
/// the next frame. Main thread.
/// </summary>
public static class ServicesScene
{
    /// <summary>Builds one child object per service type, named after the type.</summary>
    public static TServicesLoader Create(Scene? scene, params Type[] services) =>
        Create(scene, "Services", services.Select(t => new[] { t }).ToArray());

    /// <summary>Builds one child object per entry, each with the entry's services in component order.</summary>
    /// <exception cref="ArgumentException">A type is not a concrete service.</exception>
    public static TServicesLoader Create(Scene? scene, string loaderName, IReadOnlyList<Type[]> children)
    {
        foreach (Type t in children.SelectMany(c => c))
            if (!typeof(ServiceBase).IsAssignableFrom(t) || t.IsAbstract)
                throw new ArgumentException($"{t.FullName} is not a concrete service", nameof(children));

        var loaderObject = new GameObject(loaderName, scene);
        foreach (Type[] services in children)
        {
            string childName = services.Length == 0 ? "Empty" : string.Join("+", services.Select(s => s.Name));
            var child = new GameObject(childName, scene);
            child.Transform.SetParent(loaderObject.Transform, false);
            foreach (Type service in services) child.AddComponent(service);
        }
        return loaderObject.AddComponent<TServicesLoader>();
    }

    /// <summary>Registers a scene of that name made of the services part alone.</summary>
    public static void Register(SceneManager scenes, string sceneName, IReadOnlyList<Type[]> children) =>
        scenes.Register(sceneName, scene => Create(scene, "Services", children));

    /// <summary>Puts the services part into the first scene the host loads, kept across later loads: the services are
    /// registered and pre-initialised as that scene finishes loading, and initialised at the next frame.</summary>
    public static void StartWithFirstScene(Host host, IReadOnlyList<Type[]> children)
    {
        void OnLoaded(Scene scene)
        {
            host.Scenes.SceneLoaded -= OnLoaded;
            TServicesLoader loader = Create(scene, "Services", children);
            loader.GameObject.DontDestroyOnLoad();
        }
        host.Scenes.SceneLoaded += OnLoaded;
    }
}
