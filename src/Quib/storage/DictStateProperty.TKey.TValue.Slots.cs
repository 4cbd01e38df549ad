/*
 * Exposes the dictionary through object-typed members, for callers that do not know TKey and
 * TValue. Whole dictionaries pass through ConvertFrom or ParseText, while single keys and values
 * are cast and handed to the typed methods, which do the lookup and the saving.
 */
namespace Tarvox.Tarvlib;

public partial class DictStateProperty<TKey, TValue>
{
    /// <summary>
    /// A copy, so adding or removing pairs in the result does not bypass saving.
    /// </summary>
    public override object ValueAsObject => _cachedValues.Clone();

    /// <summary>
    /// Null when empty; DeserializeSerializedString turns that null back into an empty dictionary.
    /// </summary>
    public override string? ValueAsSerializedString => TextOf(_cachedValues, _cachedValues.Count);

    /// <exception cref="ArgumentNullException">No value to compare with.</exception>
    public override bool ValueEquals(object? otherValue) =>
        DictionaryShallowEquals(_cachedValues, ConvertFrom<Dictionary<TKey, TValue>>(otherValue, arrayToo: false) ?? throw new ArgumentNullException(nameof(otherValue)));

    /// <summary>Replaces the whole dictionary with a copy of <paramref name="value"/> (a dictionary or a parsed JSON
    /// object) and saves, unless the pairs are the same and <paramref name="updateEvenIfCacheDoesNotDiffer"/> is off.</summary>
    public override void SetValue(object? value, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false)
    {
        Dictionary<TKey, TValue> converted = ConvertFrom<Dictionary<TKey, TValue>>(value, arrayToo: false) ?? throw new ArgumentNullException(nameof(value));
        // Values are compared with Equals, so two separate list instances with the same items
        // count as a change and are saved again.
        if (!updateEvenIfCacheDoesNotDiffer && DictionaryShallowEquals(_cachedValues, converted)) return;
        // Cloned because the converted dictionary can be the caller's own instance, whose later
        // edits would otherwise reach the cache unsaved.
        _cachedValues = converted.Clone();
        SaveReplaced(doNotDirtyForServer);
    }

    public override object DeserializeSerializedString(string? serverValueAsSerializedString) =>
        ParseText<Dictionary<TKey, TValue>>(serverValueAsSerializedString);

    public override Type KeyType => typeof(TKey);

    public override Type ValueType => typeof(TValue);

    public override int Count => _cachedValues.Count;

    /// <summary>
    /// Evaluated lazily over the live dictionary, so adding a key during enumeration throws.
    /// </summary>
    public override IEnumerable<object?> ValuesAsObjects => _cachedValues.Values.Select(static v => (object?)v);

    public override IEnumerable<KeyValuePair<object, object?>> ItemsAsObjectPairs =>
        _cachedValues.Select(static p => new KeyValuePair<object, object?>(p.Key, p.Value));

    public override object? GetInitialKeyObject() => GetInitialKey();

    public override object? GetInitialValueObject() => GetInitialValue();

    public override object? GetInnerValueAsObject(object? key) => GetValue((TKey)key!);

    /// <summary>
    /// The casts unbox exactly: a boxed long given for an int value throws InvalidCastException
    /// before anything is stored.
    /// </summary>
    public override void SetInnerValueAsObject(object? key, object? value) => SetValue((TKey)key!, (TValue)value!);

    public override void RemoveAsObject(object? key) => Remove((TKey)key!);
}
