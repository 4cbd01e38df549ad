namespace Engine;

/// <summary>
/// A part of a scene object. Created with <see cref="GameObject.AddComponent{T}"/>, never with <c>new</c>
/// by game code (the engine sets <see cref="GameObject"/> first). See <see cref="Behaviour"/> for callbacks.
/// Components belong to the main thread unless a member says otherwise.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name (components share it); before the component is attached, its own.</summary>
    public override string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; }
    }

    /// <summary>The engine host that runs this component.</summary>
    public Host Host => GameObject.Host;

    internal override Host? OwnerHost => gameObject?.Host;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        OnAttached();
    }

    /// <summary>The component was put on its object (before it wakes).</summary>
    private protected virtual void OnAttached() { }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null (see
    /// <see cref="GameObject.GetComponent{T}"/>).</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>Every live component of type <typeparamref name="T"/> on this object, in the order added (a new
    /// array).</summary>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    /// <summary>The first component of the type on this object or below it, depth first; inactive objects only with
    /// <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of the type on this object and below it, depth first (a new array).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called by the engine after the component was copied from a template, before the copy wakes.
    /// The copy's fields are already remapped to the copied hierarchy.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Destroy was called on this component or its object; it goes at the end of the frame.</summary>
    internal virtual void OnDestroyQueued() { }
}
