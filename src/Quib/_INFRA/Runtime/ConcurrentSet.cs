using System.Collections;
using System.Collections.Concurrent;

namespace Tarvox.Tarvlib;

/// <summary>
/// A set that any thread may change and enumerate at once. Enumeration walks a copy taken when it starts. Null items
/// are refused (<see cref="ArgumentNullException"/>).
/// </summary>
public sealed class ConcurrentSet<T> : IEnumerable<T> where T : notnull
{
    private readonly ConcurrentDictionary<T, T> _dictionary = new();

    public void Add(T item) => _dictionary[item] = item;

    public void Remove(T item) => _dictionary.TryRemove(item, out _);

    public bool Contains(T item) => _dictionary.ContainsKey(item);

    public int Count => _dictionary.Count;

    public void Clear() => _dictionary.Clear();

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)_dictionary.Keys.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
