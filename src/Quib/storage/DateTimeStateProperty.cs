using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted date-time, in its binary form at "tarvox_long_tarvox_datetime_game." + name; its text is the round-trip form.</summary>
public class DateTimeStateProperty : StatePropertyBase<DateTime>
{
    public DateTimeStateProperty(string name, object? parent = null, Func<DateTime>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        TarvoxPrefsPrefix = TarvoxPrefs.LongPrefix + TarvoxPrefs.DatetimePrefix;
        PersistGetter = d => TarvoxPrefs.GetDateTime(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetDateTime(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> (invariant culture) and sets the value.</summary>
    /// <exception cref="FormatException">The text does not parse.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is DateTime typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    private static DateTime Parse(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
