using System.Collections.Concurrent;

namespace Tarvox.Tarvlib;

/// <summary>
/// Null-tolerant operations on sequences, lists, sets and queues. Random choices use the engine's generator.
/// Not thread-safe except <see cref="TryDequeueAll{T}"/>.
/// </summary>
public static partial class CollectionExtensions
{
    /// <summary>True for null or no items; a plain sequence is walked at most to its first item.</summary>
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source)
    {
        switch (source)
        {
            case null: return true;
            case ICollection<T> c: return c.Count == 0;
            case IReadOnlyCollection<T> r: return r.Count == 0;
            default:
                using (IEnumerator<T> e = source.GetEnumerator()) return !e.MoveNext();
        }
    }

    public static IEnumerable<T> NullToEmpty<T>(this IEnumerable<T>? source) => source ?? new List<T>();

    public static List<T> ToListSafe<T>(this IEnumerable<T>? source) => source is null ? new List<T>() : new List<T>(source);

    public static bool SafeContains<T>(this ICollection<T>? collection, T item) => collection is not null && collection.Contains(item);

    /// <summary>The items that are not null, produced as the result is walked.</summary>
    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source) where T : class
    {
        foreach (T? item in source)
            if (item is not null) yield return item;
    }

    public static void AddIfDoesNotContain<T>(this ICollection<T> collection, T item)
    {
        if (!collection.Contains(item)) collection.Add(item);
    }

    public static void AddRange<T>(this ISet<T> set, IEnumerable<T> items)
    {
        foreach (T item in items) set.Add(item);
    }

    public static void EnqueueRange<T>(this Queue<T> queue, IEnumerable<T> items)
    {
        foreach (T item in items) queue.Enqueue(item);
    }

    public static HashSet<T> ToHashSetPolyfill<T>(this IEnumerable<T> source) => new(source);

    public static HashSet<T> ToSet<T>(this IEnumerable<T> source) => new(source);

    /// <exception cref="ArgumentException">A key is given twice.</exception>
    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> pairs) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var (k, v) in pairs) result.Add(k, v);
        return result;
    }

    public static Dictionary<TKey, List<T>> ToDictionaryOfLists<T, TKey>(this IEnumerable<T> source, Func<T, TKey> key) where TKey : notnull =>
        source.ToDictionaryOfLists(key, x => x);

    public static Dictionary<TKey, List<TValue>> ToDictionaryOfLists<T, TKey, TValue>(this IEnumerable<T> source, Func<T, TKey> key, Func<T, TValue> value) where TKey : notnull
    {
        var result = new Dictionary<TKey, List<TValue>>();
        foreach (T item in source) result.AddToList(key(item), value(item));
        return result;
    }

    /// <summary><paramref name="count"/> consecutive integers from <paramref name="start"/>; empty when none fit in 32 bits.</summary>
    public static List<int> Range(int start, int count)
    {
        var result = new List<int>();
        if (count <= 0 || (long)start + count - 1 > int.MaxValue) return result;
        for (int i = 0; i < count; i++) result.Add(start + i);
        return result;
    }

    /// <summary>Takes items off the queue while there are any, at most <paramref name="max"/> when it is above 0. Any thread.</summary>
    public static List<T> TryDequeueAll<T>(this ConcurrentQueue<T> queue, int max = 0)
    {
        var result = new List<T>();
        while (queue.TryDequeue(out T? item))
        {
            result.Add(item);
            if (max > 0 && result.Count >= max) break;
        }
        return result;
    }

    /// <summary>The item at <paramref name="index"/>, or the default past the end.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is negative.</exception>
    public static T? GetOrDefault<T>(this IList<T> list, int index, T? defaultValue = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < list.Count ? list[index] : defaultValue;
    }

    /// <summary>The item at <paramref name="index"/> modulo the count.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative index or an empty list.</exception>
    public static T GetItemMod<T>(this IList<T> list, int index)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "The list is empty");
        int i = index % list.Count;
        ArgumentOutOfRangeException.ThrowIfNegative(i, nameof(index));
        return list[i];
    }

    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static void RemoveLast<T>(this IList<T> list) => list.RemoveAt(list.Count - 1);

    public static int FirstIndex<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        int i = 0;
        foreach (T item in source)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>Runs the action on every item now and returns the same sequence.</summary>
    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (T item in source) action(item);
        return source;
    }
}
