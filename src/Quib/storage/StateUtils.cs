using System.Collections.Concurrent;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The registry of the run's persisted state properties: each name bound to one owner, the properties that worker
/// threads write (written to the store by the state service after every frame) and the server-sync dirty set.
/// Nothing leaves it during a run; a new host starts a new run with an empty registry. Main-thread data; the maps
/// are safe for concurrent use operation by operation.
/// </summary>
public static class StateUtils
{
    private static readonly object runGate = new();
    private static readonly List<StatePropertyBase> nonMainThreadWriterStates = new();
    private static readonly ConcurrentDictionary<string, StatePropertyBase> props = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> propNameToParentName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, StatePropertyBase> dirtySyncedProps = new(StringComparer.Ordinal);
    private static readonly List<StatePropertyBase> registrationOrder = new();
    private static Host? runHost;

    /// <summary>Single-value properties created with the main-thread-writer flag off, in creation order.</summary>
    public static IReadOnlyList<StatePropertyBase> NonMainThreadWriterStates => Run(nonMainThreadWriterStates);

    /// <summary>The first registered property of each name.</summary>
    public static ConcurrentDictionary<string, StatePropertyBase> Props => Run(props);

    /// <summary>The owner label with which each name was first registered.</summary>
    public static ConcurrentDictionary<string, string> PropNameToParentName => Run(propNameToParentName);

    /// <summary>The properties marked dirty for a server sync.</summary>
    public static ConcurrentDictionary<string, StatePropertyBase> DirtySyncedProps => Run(dirtySyncedProps);

    /// <summary>The number stamped into a property marked dirty for the server; stays 0 here.</summary>
    public static int NextStateFlushNum { get; set; }

    /// <summary>The registered properties in the order of their registration.</summary>
    public static IReadOnlyList<StatePropertyBase> PropsInOrder
    {
        get
        {
            lock (runGate) return Run(registrationOrder).ToArray();
        }
    }

    /// <summary>Binds the property's name to its owner; a second property of the same name and owner is accepted
    /// but not recorded. A registration off the main thread is logged and goes on.</summary>
    /// <exception cref="ArgumentException">The name is registered under another owner.</exception>
    public static void RegisterProp(StatePropertyBase stateProp)
    {
        string name = stateProp.Name;
        if (!ThreadUtils.IsMainThread() && stateProp.PersistTiming != PersistTiming.Never)
            stateProp.LogWarning("State prop '" + name + "' is initialized from a non-main thread");
        if (PropNameToParentName.TryGetValue(name, out string? parent) && !string.Equals(parent, stateProp.ParentName, StringComparison.Ordinal))
            throw new ArgumentException("A state prop named '" + name + "' is already registered under a different parent");
        lock (runGate)
        {
            if (props.TryAdd(name, stateProp)) registrationOrder.Add(stateProp);
            propNameToParentName.TryAdd(name, stateProp.ParentName);
        }
    }

    /// <summary>The property registered under the name, or null.</summary>
    public static StatePropertyBase? GetProp(string pairKey) => Props.TryGetValue(pairKey, out StatePropertyBase? p) ? p : null;

    public static void MarkSyncedPropAsDirty(StatePropertyBase stateProp, string reason)
    {
        _ = reason;
        stateProp.NextFlushNum = NextStateFlushNum;
        DirtySyncedProps.TryAdd(stateProp.Name, stateProp);
    }

    public static void MarkSyncedPropAsNonDirtyIfNotUpdatedSinceLastFlush(StatePropertyBase stateProp, int plannedFlushNum)
    {
        if (plannedFlushNum < stateProp.NextFlushNum) return;
        stateProp.NextFlushNum = -1;
        DirtySyncedProps.TryRemove(stateProp.Name, out _);
    }

    /// <summary>A snapshot of the dirty set.</summary>
    public static List<StatePropertyBase> GetDirtySyncedProps() => DirtySyncedProps.Values.ToList();

    internal static void AddNonMainThreadWriter(StatePropertyBase stateProp)
    {
        lock (runGate) Run(nonMainThreadWriterStates).Add(stateProp);
    }

    // The registry lives for one run: the first use under a new host drops what an earlier host's run left.
    private static T Run<T>(T collection)
    {
        Host? host = AmbientHost.Current;
        if (host is null || ReferenceEquals(host, runHost)) return collection;
        lock (runGate)
        {
            if (!ReferenceEquals(host, runHost))
            {
                runHost = host;
                nonMainThreadWriterStates.Clear();
                props.Clear();
                propNameToParentName.Clear();
                dirtySyncedProps.Clear();
                registrationOrder.Clear();
                NextStateFlushNum = 0;
            }
        }
        return collection;
    }
}
