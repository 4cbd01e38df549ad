using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted float, in the store's float slot at "game." + name.</summary>
public class FloatStateProperty : StatePropertyBase<float>
{
    public FloatStateProperty(string name, object? parent = null, Func<float>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        PersistGetter = d => TarvoxPrefs.GetFloat(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetFloat(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> (invariant culture, no group separators: "1,5" is not a
    /// number) and sets the value.</summary>
    /// <exception cref="FormatException">The text does not parse.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is float typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
