using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>A persisted 32-bit int, in the store's int slot at "game." + name.</summary>
public class IntStateProperty : StatePropertyBase<int>
{
    public IntStateProperty(string name, object? parent = null, Func<int>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, initialValueGetter, persistTiming, description, isMainThreadWriter, syncType)
    {
        PersistGetter = d => TarvoxPrefs.GetInt(SettingName, d);
        PersistSetter = v => TarvoxPrefs.SetInt(SettingName, v);
        PreLoadValue();
    }

    /// <summary>Parses the text of <paramref name="serValue"/> (invariant culture) and sets the value.</summary>
    /// <exception cref="FormatException">The text does not parse.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="serValue"/> is null.</exception>
    public override void SetValue(object? serValue, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(serValue is int typed ? typed : Parse(StateText.Of(serValue)), doNotDirtyForServer);

    public override object? DeserializeSerializedString(string? serverValueAsSerializedString) =>
        Parse(serverValueAsSerializedString ?? throw new ArgumentNullException(nameof(serverValueAsSerializedString)));

    protected override string FormatValue(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Parse(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Adds <paramref name="count"/> to the value (a set like any other: <c>Add(0)</c> writes and fires
    /// nothing). A sum past the int range is refused with a warning and leaves the value as it was.</summary>
    public void Add(int count)
    {
        int value = Value;
        long sum = (long)value + count;
        if (sum is > int.MaxValue or < int.MinValue)
        {
            this.LogWarning($"State prop {Engine.Quote.Value(Name)}: adding {count} to {value} leaves the int range; the value stays");
            return;
        }
        Value = (int)sum;
    }

    /// <summary>Subtracts when the value is at least <paramref name="count"/>; false (and no change) otherwise, and
    /// for a negative <paramref name="count"/>, which would add.</summary>
    public bool SubtractIfPossible(int count)
    {
        int value = Value;
        if (count < 0 || value < count) return false;
        Value = value - count;
        return true;
    }
}
