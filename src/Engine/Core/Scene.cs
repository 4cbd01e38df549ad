namespace Engine;

/// <summary>A loaded scene: its root objects in order. Main thread.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Host host, string name, int handle)
    {
        Host = host;
        Name = name;
        Handle = handle;
    }

    /// <summary>The host the scene belongs to.</summary>
    public Host Host { get; }
    /// <summary>The name it was loaded by.</summary>
    public string Name { get; }
    /// <summary>A number unique among the host's scenes, loads of the same name included.</summary>
    public int Handle { get; }

    /// <summary>True once the scene finished loading (its objects woke) and until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The objects without a parent, in order (a live view: do not change the scene while walking
    /// it).</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>First active object with the name, searched through the whole hierarchy.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject r in roots)
        {
            GameObject? g = FindIn(r.Transform, name);
            if (g is not null) return g;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (t.GameObject.IsDestroyed) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (Transform c in t.Children)
        {
            GameObject? g = FindIn(c, name);
            if (g is not null) return g;
        }
        return null;
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}
