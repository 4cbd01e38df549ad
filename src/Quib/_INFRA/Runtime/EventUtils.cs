using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Fires plain multicast events on a snapshot of their handlers, on the calling thread, in subscription order.
/// Stateless; any thread.
/// </summary>
public static class EventUtils
{
    /// <summary>Calls every handler even when some fail; the failures are then dropped, or thrown together as
    /// "{n} Exceptions thrown during the handling of event '{name}'".</summary>
    /// <exception cref="AggregateFailure">Some handlers failed and <paramref name="swallowExceptions"/> is off.</exception>
    public static void FireEventSafe(Action? del, string eventName, bool swallowExceptions = false)
    {
        if (del is null) return;
        List<Exception>? failures = null;
        foreach (Delegate d in del.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) when (swallowExceptions) { _ = e; }
            catch (Exception e) { (failures ??= new List<Exception>()).Add(e); }
        }
        ThrowCollected(failures, eventName);
    }

    /// <inheritdoc cref="FireEventSafe(Action?, string, bool)"/>
    public static void FireEventSafe<TArg>(Action<TArg>? del, TArg arg, string eventName, bool swallowExceptions = false)
    {
        if (del is null) return;
        List<Exception>? failures = null;
        foreach (Delegate d in del.GetInvocationList())
        {
            try { ((Action<TArg>)d)(arg); }
            catch (Exception e) when (swallowExceptions) { _ = e; }
            catch (Exception e) { (failures ??= new List<Exception>()).Add(e); }
        }
        ThrowCollected(failures, eventName);
    }

    /// <summary>Calls the live handlers and skips (and logs) those bound to a destroyed scene component, returning
    /// the skipped ones for the owner to unsubscribe, or null. A failing handler's failure reaches the caller at once.</summary>
    public static List<Action>? FireComponentAwareEvent(Action? _event, string eventName)
    {
        if (_event is null) return null;
        List<Action>? skipped = null;
        foreach (Delegate d in _event.GetInvocationList())
        {
            var handler = (Action)d;
            if (Skip(handler, eventName)) (skipped ??= new List<Action>()).Add(handler);
            else handler();
        }
        return skipped;
    }

    /// <inheritdoc cref="FireComponentAwareEvent(Action?, string)"/>
    public static List<Action<T>>? FireComponentAwareEvent<T>(Action<T>? _event, T arg, string eventName)
    {
        if (_event is null) return null;
        List<Action<T>>? skipped = null;
        foreach (Delegate d in _event.GetInvocationList())
        {
            var handler = (Action<T>)d;
            if (Skip(handler, eventName)) (skipped ??= new List<Action<T>>()).Add(handler);
            else handler(arg);
        }
        return skipped;
    }

    /// <inheritdoc cref="FireComponentAwareEvent(Action?, string)"/>
    public static List<Action<T0, T1>>? FireComponentAwareEvent<T0, T1>(Action<T0, T1>? _event, T0 arg0, T1 arg1, string eventName)
    {
        if (_event is null) return null;
        List<Action<T0, T1>>? skipped = null;
        foreach (Delegate d in _event.GetInvocationList())
        {
            var handler = (Action<T0, T1>)d;
            if (Skip(handler, eventName)) (skipped ??= new List<Action<T0, T1>>()).Add(handler);
            else handler(arg0, arg1);
        }
        return skipped;
    }

    private static bool Skip(Delegate handler, string eventName)
    {
        if (handler.Target is not Component { IsDestroyed: true }) return false;
        handler.LogInfo("ignoring handler [" + handler.Method.Name + "] for event [" + eventName + "] as its component has been destroyed");
        return true;
    }

    private static void ThrowCollected(List<Exception>? failures, string eventName)
    {
        if (failures is null) return;
        throw new AggregateFailure(string.Format("{0} Exceptions thrown during the handling of event '{1}'", failures.Count, eventName), failures);
    }
}
