using Newtonsoft.Json.Linq;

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

    /// <summary>Marks the collection dirty when <paramref name="changed"/>, then writes what is pending (also an
    /// earlier change that waited).</summary>
    protected void Save(bool changed)
    {
        if (changed) IsDirtyForPersisting = true;
        SaveSync();
    }

    /// <summary>Writes a collection that was replaced whole, not dirtying it for the server when asked not to.</summary>
    protected void SaveReplaced(bool doNotDirtyForServer)
    {
        IsDirtyForPersisting = true;
        DoNotDirtyServer = doNotDirtyForServer;
        try { SaveSync(); }
        finally { DoNotDirtyServer = false; }
    }

    /// <summary>The collection stored under <see cref="StatePropertyBase.SettingName"/>; an empty one when nothing
    /// is stored, and when the text cannot be read (reported under <paramref name="failureLabel"/>). Leaves the
    /// property clean.</summary>
    protected TCollection LoadStored<TCollection>(string profileName, string failureLabel) where TCollection : class, new()
    {
        TCollection? loaded = null;
        try
        {
            string? text = TarvoxPrefs.GetString(SettingName, null);
            if (!string.IsNullOrEmpty(text)) loaded = JsonSerialization.Deserialize<TCollection>(text, profileName);
        }
        catch (Exception e)
        {
            TA.Exception(failureLabel, e);
        }
        IsDirtyForPersisting = false;
        return loaded ?? new TCollection();
    }

    /// <summary>The stored text of a collection of <paramref name="count"/> members: null for an empty one.</summary>
    protected string? TextOf<TCollection>(TCollection values, int count) =>
        count == 0 ? null : JsonSerialization.Serialize(values, "state." + Name);

    /// <summary>Parses a text form; null (or a JSON null) gives an empty collection.</summary>
    protected TCollection ParseText<TCollection>(string? text) where TCollection : class, new() =>
        text is null ? new TCollection() : JsonSerialization.Deserialize<TCollection>(text, "state." + Name) ?? new TCollection();

    /// <summary>A collection given as an object: itself, or converted from parsed JSON (an object, or with
    /// <paramref name="arrayToo"/> also an array); null for null.</summary>
    /// <exception cref="InvalidCastException">Neither, or JSON that does not convert.</exception>
    protected static TCollection? ConvertFrom<TCollection>(object? input, bool arrayToo) where TCollection : class
    {
        if (input is null) return null;
        if (input is JObject || arrayToo && input is JArray)
        {
            try { return ((JToken)input).ToObject<TCollection>(); }
            catch (Exception e)
            {
                throw new InvalidCastException($"Failed to convert {Engine.Quote.Value(input)} from type {Engine.Quote.Value(input.GetType().Name)} to '{typeof(TCollection).Name}'", e);
            }
        }
        return (TCollection)input;
    }
}
