using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A scene object: a name, an active flag, a layer, a tag, a transform (its first component) and further components
/// in the order they were added. Created in the host's active scene unless a scene is given. Main thread.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool activeSelf = true;
    private int layer;
    private string tag = "Untagged";

    /// <summary>Creates an active object in the active scene of the current host.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object in the given scene (null: the current host's active scene).</summary>
    public GameObject(string name, Scene? scene)
    {
        Name = name;
        Host = scene?.Host ?? Host.Current ?? throw new InvalidOperationException("No engine host");
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Scene = scene ?? Host.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    /// <summary>An object that belongs to no scene: the root of a template.</summary>
    internal GameObject(string name, Host host, bool template)
    {
        Name = name;
        Host = host;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Scene = host.Scenes.TemplateScene;
        IsTemplate = template;
        if (template) Scene.AddRoot(this);
    }

    /// <summary>The host the object was made in; fixed for its life.</summary>
    public Host Host { get; }
    /// <summary>The object's transform, its first component; never removed.</summary>
    public Transform Transform { get; }

    /// <summary>The scene this object lives in (the object's root decides).</summary>
    public Scene Scene { get; internal set; }

    internal bool IsTemplate { get; set; }

    /// <summary>A template or part of one (its root is a template).</summary>
    internal bool InTemplate => IsTemplate || Transform.Root.GameObject.IsTemplate;

    internal override Host? OwnerHost => Host;

    /// <summary>Layer 0-31; colliders take it for collision filtering.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0-31");
            if (layer == value) return;
            layer = value;
            Host.NotifyLayerChanged(this);
        }
    }

    /// <summary>A free label for lookups (default "Untagged"; null sets the default).</summary>
    public string Tag { get => tag; set => tag = value ?? "Untagged"; }

    /// <summary>True when <see cref="Tag"/> is exactly <paramref name="t"/> (ordinal).</summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>The object's own active flag (default true); see <see cref="ActiveInHierarchy"/> for the effective
    /// state.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !InTemplate;
        }
    }

    /// <summary>Sets the active flag; enable/disable callbacks of this object and its children run inside the
    /// call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Host.Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        Transform root = Transform.Root;
        root.GameObject.MoveToScene(Host.Scenes.PersistentScene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes");
        if (Scene == scene) return;
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Adds a component; its Awake and OnEnable run inside this call when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type (it needs a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} is not an addable component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}");
        c.Attach(this);
        ComponentList.Add(c);
        Host.Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (class or interface), in the order added;
    /// null when none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component that is an instance of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (Component c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, in the order added (a new array).</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills the list (cleared first) without allocating a new one.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants, depth first in hierarchy
    /// order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        Transform tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            T? found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first in hierarchy order (a new
    /// array);
    /// inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills the list (cleared first) with the components of the type on this object and its descendants,
    /// depth first in hierarchy order, without allocating a new one.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        // By index: a foreach over the read-only children list would box its enumerator for every object.
        Transform tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components in the order they were added, the transform first.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Finds the first component of the type on an active object in the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
        => (Host.Current ?? throw new InvalidOperationException("No engine host")).Scenes.FindFirst<T>(includeInactive);

    /// <summary>Copies a template (or any object) with all its children and components.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => template.Host.Instantiator.Instantiate(template, parent, worldPositionStays, null, null);

    /// <summary>Copies a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Host.Instantiator.Instantiate(template, parent, true, position, rotation);

    /// <summary>Copies the template that the component is on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
        => template.Host.Instantiator.InstantiateComponent(template, parent, worldPositionStays, null, null);

    /// <summary>Copies the template that the component is on at a world position and rotation, optionally under a
    /// parent, and
    /// returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
        => template.Host.Instantiator.InstantiateComponent(template, parent, true, position, rotation);
}
