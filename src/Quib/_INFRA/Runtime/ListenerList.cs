namespace Tarvox.Tarvlib;

/// <summary>
/// Copy-on-write listener arrays changed by compare-and-swap, so that any thread may add and remove listeners, also
/// during an invocation, without a lock and without losing an update. Null is the empty list.
/// </summary>
internal static class ListenerList
{
    /// <summary>Appends the listener (duplicates allowed).</summary>
    public static void Add<TDel>(ref TDel[]? field, TDel listener) where TDel : Delegate
    {
        TDel[]? current = Volatile.Read(ref field);
        while (true)
        {
            TDel[] next;
            if (current is null) next = [listener];
            else
            {
                next = new TDel[current.Length + 1];
                current.CopyTo(next, 0);
                next[^1] = listener;
            }
            TDel[]? seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>Takes out the last listener equal to the given one (same method on the same target); nothing when
    /// there is none.</summary>
    public static void Remove<TDel>(ref TDel[]? field, TDel listener) where TDel : Delegate
    {
        TDel[]? current = Volatile.Read(ref field);
        while (true)
        {
            if (current is null) return;
            int index = Array.LastIndexOf(current, listener);
            if (index < 0) return;
            TDel[]? next = null;
            if (current.Length > 1)
            {
                next = new TDel[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            TDel[]? seen = Interlocked.CompareExchange(ref field, next, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }
}
