namespace Tarvox.Tarvlib;

/// <summary>
/// A named event without argument, with synchronous and asynchronous listeners. Listeners may be added and removed
/// from any thread at any time. Invoke calls the synchronous listeners in order (a failure stops it and reaches the
/// invoker), then starts the asynchronous ones without awaiting them; their failures are reported.
/// </summary>
public sealed class Evt : EvtBase
{
    private Action[]? _action;
    private Func<Task>[]? _asyncAction;

    public Evt(string? name) : base(name) { }

    public void Invoke()
    {
        MarkEventInvoked();
        Action[]? sync = Volatile.Read(ref _action);
        if (sync is not null) foreach (Action a in sync) a();
        Func<Task>[]? async = Volatile.Read(ref _asyncAction);
        if (async is null) return;
        for (int i = 0; i < async.Length; i++) Wrap(async[i](), nameof(Invoke));
    }

    /// <summary>Adds a listener; with <paramref name="callImmediatelyIfEventAlreadyInvoked"/> it is first called once
    /// when the event already fired.</summary>
    public void AddListener(Action listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && EverInvoked) listener();
        ListenerList.Add(ref _action, listener);
    }

    public void AddListener(Func<Task> listener, bool callImmediatelyIfEventAlreadyInvoked = false)
    {
        if (callImmediatelyIfEventAlreadyInvoked && EverInvoked) Wrap(listener(), nameof(AddListener));
        ListenerList.Add(ref _asyncAction, listener);
    }

    public void RemoveListener(Action listener) => ListenerList.Remove(ref _action, listener);

    public void RemoveListener(Func<Task> listener) => ListenerList.Remove(ref _asyncAction, listener);

    internal void WarnOnExcessiveRegistrations() =>
        WarnIfExcessive(Volatile.Read(ref _action)?.Length ?? 0, Volatile.Read(ref _asyncAction)?.Length ?? 0);
}
