using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Base of scene components that keep one live instance per class: a second instance created while the first lives
/// destroys its own object. Main thread.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    [SpecialStaticState("the live instance")]
    private static T? _instance;

    [SpecialStaticState("actions run after each creation")]
    private static Action? OnAwake;

    private static bool _wasInitialized;

    /// <summary>Whether the object survives scene loads (scene data).</summary>
    [SerializeField]
    public bool dontDestroy;

    /// <summary>The live instance.</summary>
    /// <exception cref="InvalidOperationException">No live instance (never created, or destroyed).</exception>
    public static T Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            throw new InvalidOperationException(_wasInitialized
                ? $"SingletonComponent of type '{typeof(T).FullName}' is being accessed after being destroyed"
                : $"SingletonComponent of type '{typeof(T).FullName}' was requested before being initialized");
        }
    }

    /// <summary>The stored instance without any test (it may be destroyed).</summary>
    public static T? InstanceSafe => _instance;

    public static T? InstanceOrNull => _instance;

    public static bool InstanceSet => _instance.Alive();

    public static bool IsDisposed => !InstanceSet;

    /// <summary>Runs the action now when a live instance exists, and after every later creation of one.</summary>
    public static void AfterAwake(Action action)
    {
        if (InstanceSet) action();
        OnAwake += action;
    }

    protected sealed override void Awake()
    {
        string name = GetType().Name;
        ProfilingUtils.MarkNonOverlappingSectionStart(name + " Awake START");
        if (InstanceSet)
        {
            Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        _wasInitialized = true;
        if (dontDestroy) GameObject.DontDestroyOnLoad();
        try
        {
            SingletonAwake();
        }
        catch (Exception e)
        {
            TA.Exception(name + ".SingletonAwake", e);
        }
        OnAwake?.Invoke();
        ProfilingUtils.MarkNonOverlappingSectionStart(name + " Awake END");
    }

    /// <summary>The subclass's own creation work.</summary>
    protected virtual void SingletonAwake() { }
}
