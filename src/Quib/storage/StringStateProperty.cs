namespace Tarvox.Tarvlib;

/// <summary>A persisted text at "game." + name; null is stored as "__NULL_VAL__".</summary>
public class StringStateProperty : StatePropertyBase<string?>
{
    /// <param name="storedValueValid">When given, a stored text it refuses reads back as if nothing were stored (the
    /// store is outside data).</param>
    public StringStateProperty(string name, object? parent = null, Func<string?>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None, Func<string?, bool>? storedValueValid = null)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        PersistGetter = d => TarvoxPrefs.GetString(SettingName, d) is var stored && (storedValueValid is null || storedValueValid(stored)) ? stored : d;
        PersistSetter = v => TarvoxPrefs.SetString(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> (the text itself) and sets the value.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(StateText.Of(serValue), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) => serverValueAsSerializedString;

    protected override string FormatValue(string? value) => value ?? string.Empty;
}
