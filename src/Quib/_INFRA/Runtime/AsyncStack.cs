namespace Tarvox.Tarvlib;

/// <summary>The most recent timed steps, oldest first. Bounded: only the newest <see cref="MaxItems"/> are kept, so a
/// long run cannot grow it without end. Any thread.</summary>
public static class AsyncStack
{
    public const int MaxItems = 1000;

    private static readonly Queue<AsyncStackItem> items = new();

    /// <summary>A copy of the kept items.</summary>
    public static AsyncStackItem[] Items
    {
        get { lock (items) return items.ToArray(); }
    }

    internal static void Add(AsyncStackItem item)
    {
        lock (items)
        {
            items.Enqueue(item);
            if (items.Count > MaxItems) items.Dequeue();
        }
    }
}
