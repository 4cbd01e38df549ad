using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>
/// A named value of type T: loaded once from the prefs store on the main thread, set from any thread, written to
/// the store by its persist timing and announced through <see cref="StatePropertyBase.ChangedNoParams"/>,
/// <see cref="ChangedTo"/> and <see cref="Changed"/>, in that order, on the setting thread. A set off the main
/// thread only marks the property; the state service writes worker-written properties after the frame.
/// </summary>
public abstract class StatePropertyBase<T> : SingleStatePropertyBase
{
    private readonly Func<T>? initialValueGetter;
    private readonly bool _isMainThreadWriter;
    private readonly object gate = new();
    private T cachedValue = default!;

    protected StatePropertyBase(string name, object? parent, Func<T>? initialValueGetter = null,
        PersistTiming persistTiming = PersistTiming.OnQuit, string? description = null, bool isMainThreadWriter = true,
        SyncType syncType = SyncType.None)
        : base(name, parent, persistTiming, description, syncType)
    {
        this.initialValueGetter = initialValueGetter;
        _isMainThreadWriter = isMainThreadWriter;
    }

    /// <summary>Raised with (old, new) after a change, last of the three events.</summary>
    public event Action<T, T>? Changed;

    /// <summary>Raised with the new value after a change.</summary>
    public event Action<T>? ChangedTo;

    /// <summary>Reads the stored value; given the zero value as the default. Set by the typed constructor.</summary>
    protected Func<T, T> PersistGetter { get; set; } = static d => d;

    /// <summary>Writes a value to the store. Set by the typed constructor.</summary>
    protected Action<T> PersistSetter { get; set; } = static _ => { };

    /// <summary>
    /// The value. Reading: the cache; off the main thread before the first load, the zero value (nothing loaded);
    /// on the main thread, the stored value (timing not Never and the key present), else the initial-value getter's
    /// result (written to the store at once), else the zero value. Setting caches the value, writes it on the main
    /// thread (also when unchanged), marks it thread-dirty elsewhere, and fires the events unless the old and new
    /// values are equal primitives or texts.
    /// </summary>
    public T Value
    {
        get
        {
            lock (gate)
                if (HasCachedValue) return cachedValue;
            return ThreadUtils.IsMainThread() ? Load() : default!;
        }
        set => Set(value);
    }

    /// <summary>Set in this run, or (main thread only) present in the store.</summary>
    public bool ValueSet => ValueSetInternal || (PersistTiming != PersistTiming.Never && ThreadUtils.IsMainThread() && PrefsHasValue);

    /// <summary>The store holds the full key.</summary>
    public bool PrefsHasValue => TarvoxPrefs.Store.HasKey(SettingNameWithPrefix);

    public override object? ValueAsObject => Value;

    public override object? ObjectValue => Value;

    public override Type PropertyType => typeof(T);

    public override string? ValueAsSerializedString => Value is { } v ? FormatValue(v) : null;

    public override string ToString() => Value is { } v ? string.Format(CultureInfo.CurrentCulture, "{0}", v) : string.Empty;

    public override bool ValueEquals(object? otherValue) =>
        EqualityComparer<T>.Default.Equals(TypeUtils.ConvertTo<T>(otherValue), Value);

    /// <summary>Converts with <see cref="TypeUtils.ConvertTo{T}"/> and sets the value.</summary>
    public override void SetValue(object? value, bool doNotDirtyForServer = false, bool updateEvenIfCacheDoesNotDiffer = false) =>
        SetConverted(TypeUtils.ConvertTo<T>(value), doNotDirtyForServer);

    /// <summary>Writes the cached value unless persistence is blocked or the timing is Never; flushes the store for
    /// Immediately.</summary>
    public override void PersistFromMainThread()
    {
        if (PersistenceBlocked || PersistTiming == PersistTiming.Never) return;
        T value;
        lock (gate) value = cachedValue;
        PersistSetter(value);
        if (PersistTiming == PersistTiming.Immediately) TarvoxPrefs.Save();
    }

    /// <summary>Calls <paramref name="action"/> with the value at once, then with every new value.</summary>
    public void Bind(Action<T> action)
    {
        action(Value);
        ChangedTo += action;
    }

    public static implicit operator T(StatePropertyBase<T> property) => property.Value;

    /// <summary>Text form of a value (the typed classes' own; invariant culture).</summary>
    protected virtual string FormatValue(T value) => string.Format(CultureInfo.InvariantCulture, "{0}", value);

    /// <summary>Sets <paramref name="value"/> with <see cref="StatePropertyBase.DoNotDirtyServer"/> held for the call.</summary>
    protected void SetConverted(T value, bool doNotDirtyForServer)
    {
        DoNotDirtyServer = doNotDirtyForServer;
        try { Value = value; }
        finally { DoNotDirtyServer = false; }
    }

    /// <summary>Joins the worker-written list when needed, then loads the value (on the main thread). The typed
    /// constructors call it last.</summary>
    protected void PreLoadValue()
    {
        if (!_isMainThreadWriter) StateUtils.AddNonMainThreadWriter(this);
        _ = Value;
    }

    private T Load()
    {
        T loaded;
        if (PersistTiming != PersistTiming.Never && PrefsHasValue)
        {
            loaded = PersistGetter(default!);
        }
        else if (initialValueGetter is not null)
        {
            loaded = initialValueGetter();
            lock (gate)
            {
                if (HasCachedValue) return cachedValue;
                cachedValue = loaded;
            }
            PersistFromMainThread();
        }
        else
        {
            loaded = default!;
        }
        lock (gate)
        {
            // A worker may have set the value meanwhile: its value wins.
            if (HasCachedValue) return cachedValue;
            cachedValue = loaded;
            HasCachedValue = true;
            return loaded;
        }
    }

    private void Set(T value)
    {
        bool onMain = ThreadUtils.IsMainThread();
        T old;
        lock (gate)
        {
            old = cachedValue;
            cachedValue = value;
            HasCachedValue = true;
            ValueSetInternal = true;
        }
        if (onMain) PersistFromMainThread();
        else IsThreadDirty = true;

        if (AreEqual(old, value) == true) return;
        SetDirtyForServer("Prop modified on client");
        OnChangeNoParams();

        List<Action<T>>? deadTo = EventUtils.FireComponentAwareEvent(ChangedTo, value, "ChangedTo");
        if (deadTo is not null) foreach (Action<T> a in deadTo) ChangedTo -= a;
        List<Action<T, T>>? dead = EventUtils.FireComponentAwareEvent(Changed, old, value, "Changed");
        if (dead is not null) foreach (Action<T, T> a in dead) Changed -= a;
    }
}
