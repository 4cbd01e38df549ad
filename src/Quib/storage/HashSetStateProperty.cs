namespace Tarvox.Tarvlib;

/// <summary>
/// A set kept as one JSON array under "game." + name (an empty one as the null marker), loaded at construction.
/// <see cref="Add"/> and <see cref="Remove"/> save at once unless told not to; the batch forms save once.
/// </summary>
public class HashSetStateProperty<T> : CollectionPropertyBase
{
    private HashSet<T> _cachedValues = new();

    public HashSetStateProperty(string name, object? parent, PersistTiming persistTiming = PersistTiming.OnQuit,
        string? description = null, SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
        _cachedValues = LoadStored<HashSet<T>>(SettingName, "HashSetProperty.LoadSync");
    }

    /// <summary>A new list of the members, in the set's order.</summary>
    public List<T> Values => _cachedValues.ToList();

    public int Count => _cachedValues.Count;

    public Type ValueType => typeof(T);

    public bool Contains(T value) => _cachedValues.Contains(value);

    public bool TryGetValue(T equalValue, out T actualValue) => _cachedValues.TryGetValue(equalValue, out actualValue!);

    /// <summary>True when added; saves then unless <paramref name="flushCachedValueImmediately"/> is off (the change
    /// then waits for the next save of this property).</summary>
    public bool Add(T value, bool flushCachedValueImmediately = true) => Changed(_cachedValues.Add(value), flushCachedValueImmediately);

    /// <summary>True when removed; saves as <see cref="Add"/>.</summary>
    public bool Remove(T value, bool flushCachedValueImmediately = true) => Changed(_cachedValues.Remove(value), flushCachedValueImmediately);

    public void AddRange(IEnumerable<T> values)
    {
        foreach (T value in values)
            if (_cachedValues.Add(value)) IsDirtyForPersisting = true;
        SaveSync();
    }

    public void RemoveRange(IEnumerable<T> values)
    {
        foreach (T value in values)
            if (_cachedValues.Remove(value)) IsDirtyForPersisting = true;
        SaveSync();
    }

    /// <summary>Empties the set and saves, unless it is empty already.</summary>
    public void Clear()
    {
        if (_cachedValues.Count == 0) return;
        _cachedValues.Clear();
        Save(changed: true);
    }

    public override object ValueAsObject => _cachedValues.Clone();

    public override string? ValueAsSerializedString => TextOf(_cachedValues, _cachedValues.Count);

    /// <exception cref="ArgumentNullException">No value to compare with.</exception>
    public override bool ValueEquals(object? otherValue) =>
        HashSetShallowEquals(_cachedValues, ConvertFrom<HashSet<T>>(otherValue, arrayToo: true) ?? throw new ArgumentNullException(nameof(otherValue)));

    /// <summary>Replaces the whole set with a copy of <paramref name="value"/> (a set or a parsed JSON value) and
    /// saves, unless the members are the same and <paramref name="updateEvenIfCacheDoesNotDiffer"/> is off.</summary>
    public override void SetValue(object? value, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false)
    {
        HashSet<T> converted = ConvertFrom<HashSet<T>>(value, arrayToo: true) ?? throw new ArgumentNullException(nameof(value));
        if (!updateEvenIfCacheDoesNotDiffer && HashSetShallowEquals(_cachedValues, converted)) return;
        _cachedValues = converted.Clone();
        SaveReplaced(doNotDirtyForServer);
    }

    public override object DeserializeSerializedString(string? serverValueAsSerializedString) =>
        ParseText<HashSet<T>>(serverValueAsSerializedString);

    private bool Changed(bool changed, bool flush)
    {
        if (!changed) return false;
        IsDirtyForPersisting = true;
        if (flush) SaveSync();
        return true;
    }

    private static bool HashSetShallowEquals(HashSet<T> a, HashSet<T> b) => a.Count == b.Count && a.All(b.Contains);
}
