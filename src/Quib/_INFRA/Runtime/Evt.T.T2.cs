namespace Tarvox.Tarvlib;

/// <summary>
/// A named event with two arguments. With <c>keepLastEvent</c> it keeps the latest pair and replays it to a late
/// listener that asks for it. See <see cref="Evt"/> for invocation and threading.
/// </summary>
public sealed class Evt<T, T2> : EvtBase
{
    private readonly bool _keepLastEvent;
    private (T, T2) _lastEvent;
    private Action<T, T2>[]? _action;
    private Func<T, T2, Task>[]? _asyncAction;

    public Evt(string? name, bool keepLastEvent = false) : base(name) => _keepLastEvent = keepLastEvent;

    public void Invoke(T param, T2 param2)
    {
        MarkEventInvoked();
        if (_keepLastEvent) _lastEvent = (param, param2);
        Action<T, T2>[]? sync = Volatile.Read(ref _action);
        if (sync is not null) foreach (Action<T, T2> a in sync) a(param, param2);
        Func<T, T2, Task>[]? async = Volatile.Read(ref _asyncAction);
        if (async is null) return;
        for (int i = 0; i < async.Length; i++) Wrap(async[i](param, param2), nameof(Invoke));
    }

    /// <exception cref="Exception">"This event does not support keeping last event" when replay is asked of an event
    /// that keeps no arguments; the listener is then not added.</exception>
    public void AddListener(Action<T, T2> listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && Replay())
        {
            (T a, T2 b) = _lastEvent;
            listener(a, b);
        }
        ListenerList.Add(ref _action, listener);
    }

    public void AddListener(Func<T, T2, Task> listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && Replay())
        {
            (T a, T2 b) = _lastEvent;
            Wrap(listener(a, b), nameof(AddListener));
        }
        ListenerList.Add(ref _asyncAction, listener);
    }

    public void RemoveListener(Action<T, T2> listener) => ListenerList.Remove(ref _action, listener);

    public void RemoveListener(Func<T, T2, Task> listener) => ListenerList.Remove(ref _asyncAction, listener);

    private bool Replay()
    {
        if (!_keepLastEvent) throw new Exception("This event does not support keeping last event");
        return EverInvoked;
    }
}
