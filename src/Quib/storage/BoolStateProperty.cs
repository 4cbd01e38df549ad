using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted bool, as 1 or 0 in the int slot at "game." + name.</summary>
public class BoolStateProperty : StatePropertyBase<bool>
{
    public BoolStateProperty(string name, object? parent = null, Func<bool>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        PersistGetter = d => TarvoxPrefs.GetBool(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetBool(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> ("True" or "False" in any case) and sets the value.</summary>
    /// <exception cref="FormatException">The text does not parse.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is bool typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(bool value) => value ? bool.TrueString : bool.FalseString;

    private static bool Parse(string text) => bool.Parse(text);
}
