namespace Tarvox.Tarvlib;

/// <summary>
/// Base of the collection state properties: the whole collection lives in memory and is written as one JSON text
/// under "game." + name at every saving change, whatever the persist timing and also while persistence is blocked
/// (the timing only decides registration). Collections fire no change events and have no thread handling: owners
/// use them on the main thread.
/// </summary>
public abstract class CollectionPropertyBase : StatePropertyBase
{
    protected CollectionPropertyBase(string name, object? parent, PersistTiming persistTiming = PersistTiming.OnQuit,
        string? description = null, SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
    }

    /// <summary>The collection holds a change not yet written to the store.</summary>
    public bool IsDirtyForPersisting { get; protected set; }

    public override bool IsSingle => false;

    /// <summary>Writes the collection to the store (not to disk) when it is dirty. A failure leaves it dirty, so the
    /// next saving change tries again.</summary>
    public void SaveSync()
    {
        if (!IsDirtyForPersisting) return;
        SetDirtyForServer("Prop content modified on client");
        TarvoxPrefs.SetString(SettingName, ValueAsSerializedString);
        IsDirtyForPersisting = false;
    }
}
