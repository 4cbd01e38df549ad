namespace Tarvox.Tarvlib;

/// <summary>
/// A dictionary kept as one JSON object under "game." + name (an empty one as the null marker), loaded at
/// construction. Every saving change writes the whole dictionary to the store; <see cref="SetValues"/> writes once
/// for a batch. A missing key reads as the initial-value getter's result (not stored) or the default.
/// </summary>
public partial class DictStateProperty<TKey, TValue> : DictStateProperty where TKey : notnull
{
    private readonly Func<TValue>? _initialValueGetter;
    private Dictionary<TKey, TValue> _cachedValues = new();

    public DictStateProperty(string name, object? parent = null, Func<TValue>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
        _initialValueGetter = initialValueGetter;
        _cachedValues = LoadStored<Dictionary<TKey, TValue>>("state." + name, "DictStateProperty.LoadSync");
    }

    /// <summary>A copy with the same pairs and key comparer.</summary>
    public Dictionary<TKey, TValue> Dictionary => _cachedValues.Clone();

    public Dictionary<TKey, TValue>.KeyCollection Keys => _cachedValues.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => _cachedValues.Values;

    public IEnumerable<KeyValuePair<TKey, TValue>> KeyValuePairs => _cachedValues;

    public TValue GetValue(TKey key) =>
        _cachedValues.TryGetValue(key, out TValue? value) ? value
        : _initialValueGetter is not null ? _initialValueGetter() : default!;

    public bool ContainsKey(TKey key) => _cachedValues.ContainsKey(key);

    /// <summary>Stores the pair and saves, unless the key holds an equal primitive or text.</summary>
    public void SetValue(TKey key, TValue value)
    {
        if (_cachedValues.TryGetValue(key, out TValue? stored) && AreEqual(stored, value) == true) return;
        _cachedValues[key] = value;
        Save(changed: true);
    }

    /// <summary>Merges the pairs (all of them with <paramref name="updateEvenIfCacheDoesNotDiffer"/>), then saves once.</summary>
    public void SetValues(IEnumerable<KeyValuePair<TKey, TValue>> pairs, bool updateEvenIfCacheDoesNotDiffer = false)
    {
        foreach (var (key, value) in pairs)
        {
            if (!updateEvenIfCacheDoesNotDiffer && _cachedValues.TryGetValue(key, out TValue? stored) && AreEqual(stored, value) == true)
                continue;
            _cachedValues[key] = value;
            IsDirtyForPersisting = true;
        }
        SaveSync();
    }

    /// <summary>Removes the pair; saves what is pending in any case.</summary>
    public void Remove(TKey key)
    {
        Save(_cachedValues.Remove(key));
    }

    public override void Clear()
    {
        if (_cachedValues.Count == 0) return;
        _cachedValues = new Dictionary<TKey, TValue>(_cachedValues.Comparer);
        Save(changed: true);
    }

    public TKey GetInitialKey() => default!;

    public TValue GetInitialValue() => default!;

    private static bool DictionaryShallowEquals(Dictionary<TKey, TValue> a, Dictionary<TKey, TValue> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out TValue? other)) return false;
            if (value is null || other is null)
            {
                if (value is not null || other is not null) return false;
                continue;
            }
            if (!value.Equals(other)) return false;
        }
        return true;
    }
}
