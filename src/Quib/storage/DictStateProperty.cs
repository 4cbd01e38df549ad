namespace Tarvox.Tarvlib;

/// <summary>The untyped view of a dictionary state property, for code that lists, edits and clears any of them
/// (the admin panel). The casts of the object forms are strict.</summary>
public abstract class DictStateProperty : CollectionPropertyBase
{
    protected DictStateProperty(string name, object? parent, PersistTiming persistTiming = PersistTiming.OnQuit,
        string? description = null, SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
    }

    public abstract Type KeyType { get; }

    public abstract Type ValueType { get; }

    public abstract int Count { get; }

    public abstract IEnumerable<object?> ValuesAsObjects { get; }

    public abstract IEnumerable<KeyValuePair<object, object?>> ItemsAsObjectPairs { get; }

    public abstract object? GetInitialKeyObject();

    public abstract object? GetInitialValueObject();

    /// <exception cref="InvalidCastException">The key is not of <see cref="KeyType"/>.</exception>
    public abstract object? GetInnerValueAsObject(object? key);

    /// <exception cref="InvalidCastException">The key or the value is not of its type.</exception>
    /// <exception cref="NullReferenceException">A null value for a value-type <see cref="ValueType"/>.</exception>
    /// <exception cref="ArgumentNullException">A null key.</exception>
    public abstract void SetInnerValueAsObject(object? key, object? value);

    /// <exception cref="InvalidCastException">The key is not of <see cref="KeyType"/>.</exception>
    public abstract void RemoveAsObject(object? key);

    /// <summary>Empties the dictionary and saves, unless it is empty already.</summary>
    public abstract void Clear();
}
