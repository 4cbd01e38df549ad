using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted 64-bit int, as decimal text at "tarvox_long_game." + name.</summary>
public class LongStateProperty : StatePropertyBase<long>
{
    public LongStateProperty(string name, object? parent = null, Func<long>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        TarvoxPrefsPrefix = TarvoxPrefs.LongPrefix;
        PersistGetter = d => TarvoxPrefs.GetLong(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetLong(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> (invariant culture) and sets the value.</summary>
    /// <exception cref="FormatException">The text does not parse.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is long typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static long Parse(string text) => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
