namespace Engine;

/// <summary>Builds the objects of a scene by name; a data-file loader and code-registered scenes implement it.
/// Asked on the main thread.</summary>
public interface ISceneSource
{
    /// <summary>Builds the scene's objects into <paramref name="scene"/>; false when this source does not know the
    /// name.</summary>
    bool TryBuild(string name, Scene scene);
}

/// <summary>An asynchronous scene load; completes at the start of a following frame.
/// Awaited on the main thread, where it resumes.</summary>
public sealed class SceneLoadOperation
{
    internal readonly TaskCompletionSource<Scene> Completion = new();
    internal SceneLoadOperation(string name) => SceneName = name;
    /// <summary>The name of the scene being loaded.</summary>
    public string SceneName { get; }
    /// <summary>Completes with the loaded scene at the start of a following frame; faults when the scene cannot be
    /// built.</summary>
    public Task<Scene> Task => Completion.Task;
    /// <summary>Lets the operation be awaited directly (as <see cref="Task"/>).</summary>
    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => Completion.Task.GetAwaiter();
}

/// <summary>
/// Loads scenes by name. One scene is loaded at a time: loading replaces it, and only objects kept with
/// <see cref="GameObject.DontDestroyOnLoad"/> survive. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly Host host;
    private readonly Dictionary<string, Action<Scene>> codeScenes = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> sources = new();
    private readonly List<SceneLoadOperation> pending = new();
    private int nextHandle = 1;

    internal SceneManager(Host host)
    {
        this.host = host;
        ActiveScene = new Scene(host, "Untitled", nextHandle++) { IsLoaded = true };
        PersistentScene = new Scene(host, "DontDestroyOnLoad", nextHandle++) { IsLoaded = true };
        TemplateScene = new Scene(host, "Templates", nextHandle++);
    }

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    internal Scene TemplateScene { get; }

    /// <summary>Raised on the main thread after a scene loaded and its objects woke (before their Start).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised on the main thread before a scene's objects are destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Registers a scene built in code; it wins over data files of the same name.</summary>
    public void Register(string name, Action<Scene> build) => codeScenes[name] = build;

    /// <summary>Adds a source of scenes (data files), asked in the order added after the code scenes.</summary>
    public void AddSource(ISceneSource source) => sources.Add(source);

    /// <summary>True when a code scene or a listable source has <paramref name="name"/> (nothing is loaded).</summary>
    public bool Exists(string name) => codeScenes.ContainsKey(name) || sources.OfType<IListableSceneSource>().Any(s => s.Contains(name));

    /// <summary>Why the scene cannot load, found without loading it (no source has it, or its data file is not
    /// well-formed JSON: the message names the file, line and column); null when nothing is found wrong.</summary>
    public string? FindProblem(string name)
    {
        if (codeScenes.ContainsKey(name)) return null;
        if (!Exists(name)) return $"Scene {Quote.Value(name)} is not known";
        foreach (Content.JsonSceneSource source in sources.OfType<Content.JsonSceneSource>())
            if (source.Contains(name)) return source.FindProblem(name);
        return null;
    }

    /// <summary>What the scene's data file builds from, to load ahead of entering it step by step (see
    /// <see cref="ScenePreload"/>); nothing for scenes built in code or unknown.</summary>
    public ScenePreload Preload(string name)
    {
        foreach (Content.JsonSceneSource source in sources.OfType<Content.JsonSceneSource>())
            if (source.Contains(name)) return new ScenePreload(host.Resources, () => source.AssetsOf(name));
        return new ScenePreload(host.Resources, () => []);
    }

    /// <summary>Replaces the active scene now: destroys its objects, builds the new one, wakes its objects.</summary>
    /// <exception cref="ArgumentException">No source knows the scene (the loaded scene stays).</exception>
    /// <exception cref="Content.ContentException">The scene's data file or a template it uses cannot be read: the old
    /// scene is gone and the active scene, of the new name, is empty.</exception>
    public Scene LoadScene(string name)
    {
        // A name no source can build must not cost the loaded scene (sources that cannot list their names are tried).
        if (!codeScenes.ContainsKey(name) && !sources.Any(s => s is not IListableSceneSource l || l.Contains(name)))
            throw new ArgumentException($"Scene {Quote.Value(name)} is not known", nameof(name));
        Scene old = ActiveScene;
        SceneUnloading?.Invoke(old);
        DestroyRoots(old);
        old.IsLoaded = false;

        var scene = new Scene(host, name, nextHandle++);
        ActiveScene = scene;
        using (host.Lifecycle.DeferActivation())
        {
            try
            {
                if (codeScenes.TryGetValue(name, out Action<Scene>? build)) build(scene);
                else if (!sources.Any(s => s.TryBuild(name, scene)))
                    throw new ArgumentException($"Scene {Quote.Value(name)} is not known", nameof(name));
            }
            catch
            {
                // A half-built scene must not wake: what was built goes, and the active scene is left empty.
                DestroyRoots(scene);
                scene.IsLoaded = true;
                throw;
            }
        }
        scene.IsLoaded = true;
        host.Time.SceneLoadTime = host.Time.Time;
        SceneLoaded?.Invoke(scene);
        // The load's own duration is not game time: the next frame starts counting from here.
        host.ResetElapsedTime();
        return scene;
    }

    // Destroy callbacks may create objects (an effect on death) in the scene going away: they go with it.
    internal void DestroyRoots(Scene scene)
    {
        for (int pass = 0; pass < 8 && scene.RootObjects.Count > 0; pass++)
            foreach (GameObject root in scene.RootObjects.ToArray()) host.Lifecycle.DestroyNow(root);
        if (scene.RootObjects.Count > 0) Log.Error($"Scene {scene.Name}: destroy callbacks keep creating objects; {scene.RootObjects.Count} left behind");
    }

    /// <summary>Queues a load that runs at the start of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        pending.Add(op);
        return op;
    }

    internal void RunPendingLoads()
    {
        if (pending.Count == 0) return;
        SceneLoadOperation[] ops = pending.ToArray();
        pending.Clear();
        foreach (SceneLoadOperation op in ops)
        {
            try { op.Completion.TrySetResult(LoadScene(op.SceneName)); }
            catch (Exception e)
            {
                // A bad data file or name is one line; a fault of code keeps its stack.
                if (e is Content.ContentException or ArgumentException) Log.Error(e.Message.ReplaceLineEndings(" "));
                else Log.Exception(e);
                op.Completion.TrySetException(e);
            }
        }
    }

    /// <summary>First component of the type in the active and persistent scenes, in hierarchy order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene s in new[] { ActiveScene, PersistentScene })
            foreach (GameObject root in s.RootObjects)
            {
                T? c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Every component of the type in the active and the persistent scene, depth first (a new
    /// array).</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Scene s in new[] { ActiveScene, PersistentScene })
            foreach (GameObject root in s.RootObjects) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First object with the name in the loaded scenes.</summary>
    public GameObject? Find(string name) => ActiveScene.Find(name) ?? PersistentScene.Find(name);
}

/// <summary>A scene source that can tell which names it has. Asked on the main thread.</summary>
public interface IListableSceneSource : ISceneSource
{
    /// <summary>True when this source has a scene of <paramref name="name"/>.</summary>
    bool Contains(string name);
}
