using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted enumeration value, as its int at "tarvox_enum_game." + name; its text is the member's name
/// (the number for a value that names no member).</summary>
public class EnumStateProperty<T> : StatePropertyBase<T> where T : struct, Enum
{
    public EnumStateProperty(string name, object? parent = null, Func<T>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        TarvoxPrefsPrefix = TarvoxPrefs.EnumPrefix;
        PersistGetter = d => TarvoxPrefs.GetEnum(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetEnum(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Sets a member from its name (case-sensitive) or its number, or from a value of T.</summary>
    /// <exception cref="ArgumentException">The text names no member and is no number.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is T typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(T value) => value.ToString();

    private static T Parse(string text) => Enum.Parse<T>(text.Trim(), ignoreCase: false);
}
