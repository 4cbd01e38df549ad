using System.Text.RegularExpressions;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Root of every state property: a named value with an owner label, a persist timing and a server-sync kind, kept in
/// the prefs store under "game." + name. The untyped operations let the state service, the configuration service
/// and the admin panel handle properties without knowing their type. Owners create properties on the main thread,
/// in their start-up steps, and keep them for their whole life.
/// </summary>
public abstract partial class StatePropertyBase
{
    private static readonly Regex ValidName = new("^[a-zA-Z0-9_\\-\\.]*\\z", RegexOptions.CultureInvariant);
    private static volatile bool persistenceBlocked;
    private volatile bool isThreadDirty;

    /// <exception cref="ArgumentException">The name holds other characters than ASCII letters, digits, '_', '-'
    /// and '.'; or it is registered under another owner.</exception>
    protected StatePropertyBase(string name, object? parent, PersistTiming persistTiming = PersistTiming.OnQuit,
        string? description = null, SyncType syncType = SyncType.None)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ValidName.IsMatch(name))
            throw new ArgumentException("Invalid state prop name '" + name
                + "', A state prop name must consist only of alphanumeric characters, and '_', '-', '.'", nameof(name));
        Name = name;
        PersistTiming = persistTiming;
        SettingName = "game." + name;
        Description = description;
        ParentName = parent switch
        {
            null => "NO_PARENT",
            string text => text,
            Type type => type.Name,
            _ => parent.GetType().Name,
        };
        SyncType = syncType;
        if (persistTiming != PersistTiming.Never && AmbientHost.Current is not null) StateUtils.RegisterProp(this);
    }

    /// <summary>While true, no single-value property writes to the prefs store (set by the admin resets before
    /// they quit). Any thread.</summary>
    public static bool PersistenceBlocked
    {
        get => persistenceBlocked;
        set => persistenceBlocked = value;
    }

    /// <summary>The owner label: "NO_PARENT", the owner text, or the plain class name of the owner type or object.</summary>
    public string ParentName { get; }

    /// <summary>"game." + <see cref="Name"/>: the store key before any type prefix.</summary>
    public string SettingName { get; }

    /// <summary>True only while a <see cref="SetValue"/> asked not to dirty the property for the server.</summary>
    public bool DoNotDirtyServer { get; protected set; }

    public PersistTiming PersistTiming { get; }

    /// <summary>Set by a set off the main thread; cleared by the state service when it writes the value.</summary>
    public bool IsThreadDirty
    {
        get => isThreadDirty;
        set => isThreadDirty = value;
    }

    public string Name { get; }

    public string? Description { get; }

    public SyncType SyncType { get; }

    /// <summary>The state flush number at which the property was last marked dirty for the server; -1 when clean.</summary>
    public int NextFlushNum { get; set; } = -1;

    public bool IsSynced => SyncType != SyncType.None;

    /// <summary>Raised after every change of the value, on the setting thread. Handlers of destroyed components are
    /// skipped and removed.</summary>
    public event Action? ChangedNoParams;

    public abstract bool IsSingle { get; }

    public abstract object? ValueAsObject { get; }

    /// <summary>The value's text form; null for a null value (or an empty collection).</summary>
    public abstract string? ValueAsSerializedString { get; }

    public abstract bool ValueEquals(object? otherValue);

    /// <summary>Converts <paramref name="value"/> to the property's type and sets it.</summary>
    public abstract void SetValue(object? value, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false);

    /// <summary>Parses a text form into a value of the property's type, without storing it.</summary>
    public abstract object? DeserializeSerializedString(string? serverValueAsSerializedString);

    /// <summary>Writes the value to the store; nothing in the root.</summary>
    public virtual void PersistFromMainThread() { }

    /// <summary>Calls <paramref name="action"/> at once, then after every change.</summary>
    public void Bind(Action action)
    {
        action();
        ChangedNoParams += action;
    }

    public void SetDirtyForServer(string reason)
    {
        if (SyncType != SyncType.None && !DoNotDirtyServer) StateUtils.MarkSyncedPropAsDirty(this, reason);
    }

    protected void OnChangeNoParams()
    {
        List<Action>? dead = EventUtils.FireComponentAwareEvent(ChangedNoParams, "ChangedNoParams");
        if (dead is not null) foreach (Action a in dead) ChangedNoParams -= a;
    }
}
