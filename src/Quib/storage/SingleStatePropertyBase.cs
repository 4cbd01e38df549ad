namespace Tarvox.Tarvlib;

/// <summary>Base of the single-value state properties: the cache flags and the type prefix of the store key.</summary>
public abstract class SingleStatePropertyBase : StatePropertyBase
{
    protected SingleStatePropertyBase(string name, object? parent, PersistTiming persistTiming = PersistTiming.OnQuit,
        string? description = null, SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
    }

    /// <summary>The cached value is valid.</summary>
    public bool HasCachedValue { get; protected set; }

    /// <summary>The value was set in this run.</summary>
    public bool ValueSetInternal { get; protected set; }

    /// <summary>The type prefix of the store key (empty unless a typed class sets one).</summary>
    public string TarvoxPrefsPrefix { get; protected set; } = string.Empty;

    /// <summary>The full key of the value in the store.</summary>
    public string SettingNameWithPrefix => TarvoxPrefsPrefix + SettingName;

    public override bool IsSingle => true;

    public abstract object? ObjectValue { get; }

    public abstract Type PropertyType { get; }
}
