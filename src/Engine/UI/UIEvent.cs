namespace Engine.UI;

/// <summary>
/// A UI callback list (a button's click, a toggle's value change). Listeners run in the order added; one that throws
/// is logged and the others still run. A copied UI object gets its own list, starting with the template's listeners.
/// Main thread.
/// </summary>
public sealed class UIEvent
{
    private Action? listeners;

    // Calls bound by data files: a copied object's calls go to the copies of their targets.
    private (EngineObject Target, System.Reflection.MethodInfo Method, Action Call)[] calls = [];

    /// <summary>Adds a listener at the end (a listener added twice runs twice).</summary>
    public void AddListener(Action listener) => listeners += listener;

    /// <summary>Adds a call of a public parameterless method on an engine object (what data files bind); a copy of the
    /// object calls the copy of the target.</summary>
    /// <exception cref="ArgumentException"><paramref name="method"/> is not a parameterless void method of
    /// <paramref name="target"/>'s type.</exception>
    public void AddCall(EngineObject target, System.Reflection.MethodInfo method)
    {
        Action call = method.CreateDelegate<Action>(target);
        calls = [.. calls, (target, method, call)];
        listeners += call;
    }

    /// <summary>A copy whose calls go to the objects <paramref name="map"/> gives for their targets.</summary>
    internal UIEvent Remapped(IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (calls.Length == 0) return this;
        Action? rest = listeners;
        foreach (var c in calls) rest -= c.Call;
        var copy = new UIEvent { listeners = rest };
        foreach (var (target, method, _) in calls)
            copy.AddCall(map.TryGetValue(target, out EngineObject? mapped) ? mapped : target, method);
        return copy;
    }

    /// <summary>Removes the last addition of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action listener) => listeners -= listener;

    /// <summary>Calls the listeners in order on this thread; one that throws is logged and the others still
    /// run.</summary>
    public void Invoke()
    {
        if (listeners is null) return;
        foreach (Action a in listeners.GetInvocationList().Cast<Action>())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal UIEvent Copy() => new() { listeners = listeners, calls = calls };
}

/// <summary>A UI callback list with one argument.</summary>
public sealed class UIEvent<T>
{
    private Action<T>? listeners;

    /// <summary>Adds a listener at the end (a listener added twice runs twice).</summary>
    public void AddListener(Action<T> listener) => listeners += listener;

    /// <summary>Removes the last addition of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action<T> listener) => listeners -= listener;

    /// <summary>Calls the listeners in order with <paramref name="value"/> on this thread; one that throws is logged
    /// and the others still run.</summary>
    public void Invoke(T value)
    {
        if (listeners is null) return;
        foreach (Action<T> a in listeners.GetInvocationList().Cast<Action<T>>())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal UIEvent<T> Copy() => new() { listeners = listeners };
}
