namespace Engine;

/// <summary>
/// A component with an enabled flag and the engine's callbacks. Order of the callbacks:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (deferred while it is inactive
/// or while its scene is being built); runs even if the behaviour is disabled.</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled and active in the hierarchy.</item>
/// <item><see cref="Start"/>: once, before the behaviour's first <see cref="FixedUpdate"/> or
/// <see cref="Update"/>.</item>
/// <item>Each frame: <see cref="FixedUpdate"/> for every physics step (0 or more), then <see cref="Update"/>,
/// then <see cref="LateUpdate"/>, then <see cref="OnEndOfFrame"/>.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed, also when the object was never active (so
/// <see cref="Awake"/> may not have run); not for the behaviours of templates.</item>
/// </list>
/// Application callbacks: <see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/>,
/// <see cref="OnApplicationQuit"/>.
/// All callbacks run on the main thread; an exception thrown by one is logged as an error and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private CancellationTokenSource? destroyCts;

    internal LifecycleState State;
    internal int RegistrationSerial;

    /// <summary>Awake ran (whatever came after it).</summary>
    internal bool IsAwake => State != LifecycleState.Created;
    internal readonly int[] Slots = [-1, -1, -1, -1];

    /// <summary>The enabled flag was just changed (before the enable or disable callbacks run, if they do).</summary>
    private protected virtual void OnEnabledSet() { }

    /// <summary>Enabled behaviours receive their per-frame callbacks while their object is active in the
    /// hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledSet();
            if (!IsDestroyed && IsAwake) Host.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled when this behaviour is destroyed; routines started with <see cref="StartRoutine"/> use
    /// it.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            destroyCts ??= new CancellationTokenSource();
            return destroyCts.Token;
        }
    }

    /// <summary>Ends every routine started with <see cref="StartRoutine"/> so far; routines started later run on a
    /// fresh token. For objects that are reused rather than destroyed (pools).</summary>
    public void StopRoutines()
    {
        if (destroyCts is null || IsDestroyed) return;
        CancellationTokenSource cts = destroyCts;
        destroyCts = null;
        try { cts.Cancel(); }
        catch (Exception e) { Log.Exception(e); }
        cts.Dispose();
    }

    internal void CancelRoutines()
    {
        if (destroyCts is null) return;
        try { destroyCts.Cancel(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs an awaitable routine tied to this behaviour's life: the token is cancelled when the behaviour is
    /// destroyed, a cancellation ends the routine silently, any other failure is logged. Started on the main thread,
    /// its awaits resume on the main thread even when it is started outside a frame.</summary>
    public Task StartRoutine(Func<CancellationToken, Task> routine)
    {
        // Outside a frame the thread has no main-thread context: the routine's awaits would resume on the thread pool,
        // racing the frames.
        MainThreadContext main = Host.MainContext;
        SynchronizationContext? previous = SynchronizationContext.Current;
        bool install = Host.IsMainThread && previous != main;
        if (install) SynchronizationContext.SetSynchronizationContext(main);
        try { return RunRoutine(routine, DestroyCancellationToken); }
        finally
        {
            if (install) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // The returned task completes on the thread that ends the routine, inside that call: an awaiting continuation
    // would be sent to the thread pool while the main-thread context is installed, so a routine stopped during a
    // frame would only look finished some time later.
    private static Task RunRoutine(Func<CancellationToken, Task> routine, CancellationToken token)
    {
        Task inner;
        try { inner = routine(token); }
        catch (Exception e)
        {
            Report(e, token);
            return Task.CompletedTask;
        }
        return inner.ContinueWith(static (t, state) =>
        {
            if (t.IsCompletedSuccessfully) return;
            try { t.GetAwaiter().GetResult(); }
            catch (Exception e) { Report(e, (CancellationToken)state!); }
        }, token, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Exception e, CancellationToken token)
    {
        if (e is OperationCanceledException && token.IsCancellationRequested) return;
        Log.Exception(e);
    }

    /// <summary>Once, when the object is first active in the hierarchy, even while this behaviour is disabled; before
    /// any <see cref="OnEnable"/>.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the behaviour becomes enabled and its object active in the hierarchy.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, at the frame's next start point after the first enabling (the frame's start, after a physics
    /// step, before Update or before LateUpdate): before the first <see cref="FixedUpdate"/> or
    /// <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Each physics step (0 or more per frame, <see cref="FrameTime.FixedDeltaTime"/> seconds each), before
    /// the physics module steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Once per frame after the physics steps.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame after every <see cref="Update"/>.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Once per frame after every <see cref="LateUpdate"/> and the modules' after-late-update hooks.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>When disabled, deactivated in the hierarchy, or before destruction (only after an
    /// <see cref="OnEnable"/>).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when destroyed, also when the object was never active; not for the behaviours of
    /// templates.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the window gains (true) or loses (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>When the app is paused (true: minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Once, when a quit was requested, before the window closes.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // Contact callbacks: delivered on the main thread after each physics step to behaviours on the collider's object
    // and on its rigid body's object.
    /// <summary>The first step two solid colliders touch; <paramref name="collision"/> describes the other side and is
    /// reused: read it here.</summary>
    protected internal virtual void OnCollisionEnter(Engine.Physics.Collision collision) { }

    /// <summary>Each further step they keep touching (not while both bodies sleep).</summary>
    protected internal virtual void OnCollisionStay(Engine.Physics.Collision collision) { }

    /// <summary>The step they stop touching (or one of them leaves the world); no contact points.</summary>
    protected internal virtual void OnCollisionExit(Engine.Physics.Collision collision) { }

    /// <summary>The first step <paramref name="other"/> overlaps a trigger of this object (or this object's collider
    /// overlaps its trigger).</summary>
    protected internal virtual void OnTriggerEnter(Engine.Physics.Collider other) { }

    /// <summary>Each further step the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Engine.Physics.Collider other) { }

    /// <summary>The step the overlap ends (or one side leaves the world).</summary>
    protected internal virtual void OnTriggerExit(Engine.Physics.Collider other) { }
}
