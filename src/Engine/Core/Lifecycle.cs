/*
 * Moves behaviours through their LifecycleState values, keeps the per-kind callback lists in step
 * with that state, and carries out destruction. A behaviour comes in through ComponentAdded or an
 * activation change, passes Wake and Enable, waits in pendingStart, and joins the lists when
 * RunPendingStarts reaches it; Run then drives one list. QueueDestroy silences an object at once,
 * and FlushDestroys later tears it down through DestroyNow. State is changed before the matching
 * callback runs, because callbacks can re-enter these methods. The queues are plain lists without
 * locks, so calls belong on one thread.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Runs the callbacks of behaviours and applies structural changes at fixed points of the frame.</summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// These values index both KindMethods and lists, so all three must keep the same order.
    /// </summary>
    public const int FixedKind = 0, UpdateKind = 1, LateKind = 2, EndKind = 3;

    private static readonly ConcurrentDictionary<Type, int> Orders = new();
    private static readonly ConcurrentDictionary<Type, bool[]> Overrides = new();
    private static readonly string[] KindMethods = ["FixedUpdate", "Update", "LateUpdate", "OnEndOfFrame"];

    private readonly Host host;
    private readonly CallbackList[] lists =
    [
        new CallbackList<FixedUpdateCall>(FixedKind), new CallbackList<UpdateCall>(UpdateKind),
        new CallbackList<LateUpdateCall>(LateKind), new CallbackList<EndOfFrameCall>(EndKind),
    ];
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// The batch being walked is kept apart from pendingStart, so that a callback can queue more
    /// behaviours without changing the list under enumeration. destroyBatch does the same for
    /// destroyQueue.
    /// </summary>
    private readonly List<Behaviour> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBatch = new();
    private readonly List<Behaviour> deferredWake = new();
    private readonly List<Behaviour> all = new();
    private int deferDepth;
    private int serial;

    public Lifecycle(Host host) => this.host = host;

    /// <summary>Live behaviours that woke, in wake order (application callbacks go to them).</summary>
    public IReadOnlyList<Behaviour> AllAwake => all;

    /// <summary>
    /// Reflection runs once per type and the result is cached; a type without the attribute has
    /// order 0.
    /// </summary>
    public static int OrderOf(Type type) => Orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0);

    private static bool[] OverridesOf(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        var result = new bool[KindMethods.Length];
        for (int i = 0; i < KindMethods.Length; i++)
        {
            MethodInfo? m = t.GetMethod(KindMethods[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // The base definition must be Behaviour's own virtual method, which rules out an
            // unrelated method that merely has the name; the second test rules out a type that
            // inherits it unchanged. A type overriding only Update gives [false, true, false,
            // false].
            result[i] = m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
        return result;
    });

    public void ComponentAdded(Component c)
    {
        host.RaiseComponentAdded(c);
        if (c is not Behaviour b) return;
        // Template components never wake. Under deferral the behaviour is queued even if its
        // object is inactive, since activity is checked when the scope ends.
        if (deferDepth > 0 || c.GameObject.IsTemplate) { if (!c.GameObject.IsTemplate) deferredWake.Add(b); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(b);
    }

    public IDisposable DeferActivation()
    {
        // Scopes nest: with two open, disposing the first lowers the depth to 1 and wakes nothing;
        // disposing the second wakes the batch.
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Lifecycle owner) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            // A second Dispose of the same scope must not lower the depth again, or it would end
            // someone else's deferral.
            if (done) return;
            done = true;
            if (--owner.deferDepth > 0) return;
            // The queue is copied and cleared first because an Awake may open another scope and
            // queue more behaviours.
            Behaviour[] batch = owner.deferredWake.ToArray();
            owner.deferredWake.Clear();
            foreach (Behaviour b in batch)
                if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) owner.Wake(b);
        }
    }

    internal bool Deferring => deferDepth > 0;

    internal void DeferWake(Behaviour b) => deferredWake.Add(b);

    private void Wake(Behaviour b)
    {
        if (b.State == LifecycleState.Created)
        {
            // Set before the callback, so that an activation change made inside Awake cannot run
            // Awake twice.
            b.State = LifecycleState.Awake;
            all.Add(b);
            Invoke(b, static x => x.Awake());
            // Awake may have destroyed or deactivated its own object. A deactivated one stays in
            // the Awake state and is enabled when it next becomes active.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.IsDestroyed) return;
        LifecycleState was = b.State;
        switch (was)
        {
            case LifecycleState.Awake or LifecycleState.StartPendingDisabled: b.State = LifecycleState.StartPending; break;
            case LifecycleState.StartedDisabled: b.State = LifecycleState.Started; break;
            default: return;   // already enabled, or not awake (callers wake first)
        }
        // Given once, at the first enable, and kept through later toggles; numbering starts at 1
        // because 0 means not yet given.
        if (b.RegistrationSerial == 0) b.RegistrationSerial = ++serial;
        // Only started behaviours are in the callback lists, so that the lists need no per-call checks. One disabled
        // while its Start was pending is still queued, at its first place.
        if (was == LifecycleState.StartedDisabled) AddToLists(b);
        else if (was == LifecycleState.Awake) pendingStart.Add(b);
        Invoke(b, static x => x.OnEnable());
        host.RaiseBehaviourEnabled(b, true);
    }

    private void AddToLists(Behaviour b)
    {
        bool[] ov = OverridesOf(b.GetType());
        for (int k = 0; k < lists.Length; k++) if (ov[k]) lists[k].Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        // Tries every list without looking at the overrides, so it is also called for behaviours
        // that are in none, such as one whose Start is pending.
        foreach (CallbackList l in lists) l.Remove(b);
    }

    private void Disable(Behaviour b)
    {
        switch (b.State)
        {
            // The entry in pendingStart is left alone; RunPendingStarts sorts it out.
            case LifecycleState.StartPending: b.State = LifecycleState.StartPendingDisabled; break;
            case LifecycleState.Started: b.State = LifecycleState.StartedDisabled; break;
            default: return;
        }
        RemoveFromLists(b);
        Invoke(b, static x => x.OnDisable());
        host.RaiseBehaviourEnabled(b, false);
    }

    /// <summary>
    /// Can be called repeatedly: Enable and Disable return without a callback when the state
    /// already matches. A behaviour that has not woken is left for Wake.
    /// </summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (b.Enabled && b.GameObject.ActiveInHierarchy) Enable(b);
        else Disable(b);
    }

    public void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (go.IsTemplate) return;
        // Callbacks may add or remove components and children: walk pooled snapshots (no garbage per toggle).
        int count = go.ComponentList.Count;
        Component[] components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        go.ComponentList.CopyTo(components);
        try
        {
            // Bounded by count, not the array's length, because a rented array can be longer than
            // asked for.
            for (int i = 0; i < count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                if (nowActive)
                {
                    // Only waking is deferred; deactivation takes effect at once. Activity is read
                    // again for each component because an earlier callback may have switched the
                    // object off.
                    if (deferDepth > 0) { if (!deferredWake.Contains(b)) deferredWake.Add(b); }
                    else if (go.ActiveInHierarchy) Wake(b);
                }
                else Disable(b);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        host.RaiseActivationChanged(go, nowActive);
        int childCount = go.Transform.ChildCount;
        if (childCount == 0) return;
        Transform[] children = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++) children[i] = go.Transform.GetChild(i);
        try
        {
            for (int i = 0; i < childCount; i++)
                if (children[i].GameObject.ActiveSelf) HierarchyActivationChanged(children[i].GameObject, nowActive);
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Calls Start on behaviours enabled since the last call, in the order they were enabled.</summary>
    public void RunPendingStarts()
    {
        // Loops until the queue is empty, so a behaviour enabled by another's Start gets its own
        // Start in this same call.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (Behaviour b in startBatch)
            {
                // One queued for destruction keeps its state: its destruction disables it and leaves the queue.
                if (b.IsDestroyed) continue;
                // It leaves the queue here, so it must return to Awake: only from that state does
                // Enable queue it again.
                if (b.State == LifecycleState.StartPendingDisabled) b.State = LifecycleState.Awake;
                if (b.State != LifecycleState.StartPending) continue;
                // State and lists are updated before Start, so that a disable inside Start finds
                // Started and takes it out of the lists again.
                b.State = LifecycleState.Started;
                AddToLists(b);
                Invoke(b, static x => x.Start());
            }
            startBatch.Clear();
        }
    }

    public void Run(int kind) => lists[kind].Run();

    public int CallbackCount(int kind) => lists[kind].Count;

    public void QueueDestroy(EngineObject obj)
    {
        // DestroyState goes from 0 (live) to 1 (queued or being destroyed) to 2 (destroyed). An
        // object already marked through its parent is not queued separately, as the parent's
        // destruction covers it.
        if (obj.DestroyState != 0) return;
        MarkQueued(obj);
        destroyQueue.Add(obj);
    }

    // A queued object delivers nothing more: it leaves the callback lists now and is destroyed at the end of the frame.
    private void MarkQueued(EngineObject obj)
    {
        obj.DestroyState = 1;
        if (obj is Behaviour b) RemoveFromLists(b);
        if (obj is Component own) own.OnDestroyQueued();
        if (obj is GameObject go)
        {
            foreach (Component c in go.ComponentList)
            {
                // One that was queued on its own earlier has already had OnDestroyQueued.
                if (c.DestroyState != 0) continue;
                c.DestroyState = 1;
                if (c is Behaviour cb) RemoveFromLists(cb);
                c.OnDestroyQueued();
            }
            foreach (Transform t in go.Transform.Children) if (t.GameObject.DestroyState == 0) MarkQueued(t.GameObject);
        }
    }

    /// <summary>Destroys what was queued during the frame (end of frame).</summary>
    public void FlushDestroys()
    {
        // Objects queued by OnDisable or OnDestroy callbacks are destroyed in the same flush.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (EngineObject o in destroyBatch) DestroyNow(o);
            destroyBatch.Clear();
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        // Only 2 stops it: queued objects arrive here with 1. A component queued before its object
        // is thus destroyed once, whichever comes first.
        if (obj.DestroyState == 2) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                // Only the top object is unlinked; its descendants stay attached to it inside the
                // destroyed tree.
                go.Transform.DetachForDestroy();
                break;
            // Must stand before the Component case, which would match a transform too.
            case Transform:
                throw new InvalidOperationException("Destroy the scene object instead of its transform");
            case Component c:
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        if (go.DestroyState == 2) return;
        go.DestroyState = 1;
        // Walks copies because callbacks may add or remove components and children. An object's
        // own components go before its children's.
        foreach (Component c in go.ComponentList.ToArray()) DestroyComponent(c);
        foreach (Transform child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        go.DestroyState = 2;
    }

    private void DestroyComponent(Component c)
    {
        if (c.DestroyState == 2) return;
        c.DestroyState = 1;
        if (c is Behaviour b)
        {
            // Runs first so that OnDisable comes before OnDestroy. It also turns StartPending into
            // StartPendingDisabled, so the check below catches both pending states and clears the
            // queue entry.
            Disable(b);
            b.CancelRoutines();
            if (b.State == LifecycleState.StartPendingDisabled)
            {
                pendingStart.Remove(b);
                b.State = LifecycleState.Awake;
            }
            deferredWake.Remove(b);
            if (b.IsAwake) all.Remove(b);
            // Also a behaviour that never woke (its object never active): code outside it may have set it up, and
            // its undoing (listeners it added to longer-lived objects) must run. Templates are never set up.
            if (b.IsAwake || !b.GameObject.InTemplate) Invoke(b, static x => x.OnDestroy());
        }
        c.DestroyState = 2;
        host.RaiseComponentDestroyed(c);
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call)
    {
        // An exception is logged and goes no further, so one failing behaviour does not stop the
        // others. The state already set stands, and the callback is not retried.
        try { call(b); }
        catch (Exception e) { Log.Exception(e); }
    }
}
