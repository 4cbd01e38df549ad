using System.Collections.Concurrent;
using Tarvox.Tarvlib;

namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>
/// The stored A/B values and types and the field descriptors. The object is also the configuration lock
/// (re-entrant): every change of configuration values and their stored copies holds it. The working maps are
/// concurrent, so readers need no lock.
/// </summary>
public sealed class ConfigState
{
    private readonly DictStateProperty<string, object?> _persistedValueState;
    private readonly DictStateProperty<string, ABType> _persistedTypeState;

    /// <summary>Loads the stored values and types (main thread), grouped under <paramref name="parent"/>.</summary>
    public ConfigState(object parent)
    {
        _persistedValueState = new DictStateProperty<string, object?>("local_config_tests", parent);
        _persistedTypeState = new DictStateProperty<string, ABType>("local_config_types", parent);
        PersistedValue = new ConcurrentDictionary<string, object?>(_persistedValueState.Dictionary);
        PersistedType = new ConcurrentDictionary<string, ABType>(_persistedTypeState.Dictionary);
    }

    /// <summary>Stored field values: A/B picks, local overrides, adopted adjustments, remote values.</summary>
    public ConcurrentDictionary<string, object?> PersistedValue { get; }

    /// <summary>Stored types of test fields.</summary>
    public ConcurrentDictionary<string, ABType> PersistedType { get; }

    /// <summary>One descriptor per record field.</summary>
    public ConcurrentDictionary<string, FieldDesc> FieldNameToFieldDesc { get; } = new();

    /// <summary>Forgets every stored value and type, working and persisted.</summary>
    public void Clear()
    {
        lock (this)
        {
            PersistedValue.Clear();
            PersistedType.Clear();
            _persistedValueState.Clear();
            _persistedTypeState.Clear();
        }
    }

    /// <summary>A copy of the stored values.</summary>
    public Dictionary<string, object?> GetLocalOverrides()
    {
        lock (this) return new Dictionary<string, object?>(PersistedValue);
    }

    /// <summary>Replaces the stored values by <paramref name="localOverrides"/> and stores them at once.</summary>
    public void ResetLocalOverrides(Dictionary<string, object?> localOverrides)
    {
        lock (this)
        {
            PersistedValue.Clear();
            _persistedValueState.Clear();
            foreach ((string key, object? value) in localOverrides) PersistedValue[key] = value;
            _persistedValueState.SetValues(localOverrides);
        }
    }

    /// <summary>The stored value of a field converted to the field's type; null when nothing is stored.</summary>
    /// <exception cref="Exception">The field is unknown, or the stored value does not convert.</exception>
    public object? GetPersistedValue(string field)
    {
        FieldDesc desc = FieldNameToFieldDesc.TryGetValue(field, out FieldDesc? d) ? d : throw new Exception("Config doesn't have key: " + field);
        return PersistedValue.TryGetValue(field, out object? value) ? TypeUtils.ConvertTo(desc.FieldMeta.FieldInfo.FieldType, value) : null;
    }

    /// <summary>Writes the working maps to the prefs store on the main thread (at once when called there). Callers do not
    /// wait; a failure is reported.</summary>
    public void Persist(bool updateEvenIfCacheDoesNotDiffer = false) =>
        Async.Wrap(PersistOnMainThread(updateEvenIfCacheDoesNotDiffer), "ConfigService", nameof(Persist));

    private async Task PersistOnMainThread(bool update)
    {
        await ThreadUtils.SwitchToMainThread();
        lock (this)
        {
            _persistedValueState.SetValues(PersistedValue, update);
            _persistedTypeState.SetValues(PersistedType, update);
        }
    }
}
