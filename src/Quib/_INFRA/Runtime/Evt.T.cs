namespace Tarvox.Tarvlib;

/// <summary>
/// A named event with one argument. With <c>keepLastEvent</c> it keeps the latest argument and replays it to a late
/// listener that asks for it. See <see cref="Evt"/> for invocation and threading.
/// </summary>
public sealed class Evt<T> : EvtBase
{
    private readonly bool _keepLastEvent;
    private T _lastEvent = default!;
    private Action<T>[]? _action;
    private Func<T, Task>[]? _asyncAction;

    public Evt(string? name, bool keepLastEvent = false) : base(name) => _keepLastEvent = keepLastEvent;

    public void Invoke(T param)
    {
        MarkEventInvoked();
        if (_keepLastEvent) _lastEvent = param;
        Action<T>[]? sync = Volatile.Read(ref _action);
        if (sync is not null) foreach (Action<T> a in sync) a(param);
        Func<T, Task>[]? async = Volatile.Read(ref _asyncAction);
        if (async is null) return;
        for (int i = 0; i < async.Length; i++) Wrap(async[i](param), nameof(Invoke));
    }

    /// <exception cref="Exception">"This event does not support keeping last event" when replay is asked of an event
    /// that keeps no argument; the listener is then not added.</exception>
    public void AddListener(Action<T> listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && Replay()) listener(_lastEvent);
        ListenerList.Add(ref _action, listener);
    }

    public void AddListener(Func<T, Task> listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && Replay()) Wrap(listener(_lastEvent), nameof(AddListener));
        ListenerList.Add(ref _asyncAction, listener);
    }

    public void RemoveListener(Action<T> listener) => ListenerList.Remove(ref _action, listener);

    public void RemoveListener(Func<T, Task> listener) => ListenerList.Remove(ref _asyncAction, listener);

    private bool Replay()
    {
        if (!_keepLastEvent) throw new Exception("This event does not support keeping last event");
        return EverInvoked;
    }

    internal void WarnOnExcessiveRegistrations() =>
        WarnIfExcessive(Volatile.Read(ref _action)?.Length ?? 0, Volatile.Read(ref _asyncAction)?.Length ?? 0);
}
