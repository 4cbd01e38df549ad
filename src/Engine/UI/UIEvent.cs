namespace Engine.UI;

/// <summary>
/// A UI callback list (a button's click, a toggle's value change). Listeners run in the order added; one that throws
/// is logged and the others still run. A copied UI object gets its own list, starting with the template's listeners.
/// Main thread.
/// </summary>
public sealed class UIEvent
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;
    public void RemoveListener(Action listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke()
    {
        if (listeners is null) return;
        foreach (Action a in listeners.GetInvocationList().Cast<Action>())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal UIEvent Copy() => new() { listeners = listeners };
}

/// <summary>A UI callback list with one argument.</summary>
public sealed class UIEvent<T>
{
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;
    public void RemoveListener(Action<T> listener) => listeners -= listener;
    public void RemoveAllListeners() => listeners = null;
    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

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
