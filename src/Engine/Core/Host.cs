using System.Numerics;

namespace Engine;

/// <summary>
/// One running engine: scenes, the frame loop, time, input, frame tasks and modules. The thread that creates it is
/// its main thread. Headless by default: tests step frames by hand with <see cref="Step"/>.
/// </summary>
public sealed partial class Host : IDisposable
{
    private static volatile Host? current;
    // The host whose work the calling flow does: set wherever a host is created or entered, and carried by the
    // execution context into the thread-pool work and threads started from there, so that work begun off the main
    // thread for one host (an answer parsed on the pool, a worker thread) never lands on a host created after it.
    private static readonly AsyncLocal<Host?> flowHost = new();
    private readonly List<EngineModule> modules = new();
    private readonly List<(EngineObject Obj, float At)> delayedDestroys = new();
    private readonly IClock clock;
    private double lastFrameSeconds;
    private bool firstSceneDone;
    private volatile bool disposed;
    private volatile bool quitAsked;

    /// <summary>A host built from <paramref name="options"/> (defaults: manual clock, scripted input, no window); the
    /// calling thread
    /// becomes its main thread and the host becomes <see cref="Current"/>.</summary>
    public Host(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Options = options;
        clock = options.Clock ?? new ManualClock();
        MainThreadId = Environment.CurrentManagedThreadId;
        MainContext = new MainThreadContext(this);
        Time = new FrameTime(clock) { FixedDeltaTime = options.FixedDeltaTime };
        Lifecycle = new Lifecycle(this);
        Instantiator = new Instantiator(this);
        Scenes = new SceneManager(this);
        Tasks = new FrameTasks(this);
        Input = new InputState { Source = options.Input ?? new ScriptedInput() };
        Random = new RandomSource(options.RandomSeed);
        AssetsRoot = options.AssetsRoot ?? FindAssetsRoot();
        InitContent();
        lastFrameSeconds = clock.Seconds;
        MakeCurrent();
    }

    /// <summary>The ambient host of <c>new GameObject()</c> and of work that posts to "the main thread": on the main
    /// thread of the host most recently created or stepped, that host; on other threads, the host whose flow the
    /// caller runs in (thread-pool work and threads started while a host was current keep that host, even once it is
    /// disposed), else that most recent host.</summary>
    public static Host? Current
    {
        get
        {
            Host? latest = current;
            if (latest is not null && latest.IsMainThread)
            {
                // Main-thread code belongs to the host running there, even a long-lived loop begun under an earlier
                // host (a shared dispatcher starting a queued request): the work it starts from here is this host's.
                if (flowHost.Value is { } flow && flow != latest) flowHost.Value = latest;
                return latest;
            }
            return flowHost.Value ?? latest;
        }
    }

    /// <summary>The frame loop's clocks and step settings.</summary>
    public FrameTime Time { get; }
    /// <summary>Loading, listing and searching scenes.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Work queued to run at the frame's points (posted from any thread).</summary>
    public FrameTasks Tasks { get; }
    /// <summary>This frame's input, sampled at the frame's start.</summary>
    public InputState Input { get; }
    /// <summary>The engine's random source (seeded by <see cref="HostOptions.RandomSeed"/>).</summary>
    public RandomSource Random { get; }
    /// <summary>The real-time source the frame loop reads (<see cref="HostOptions.Clock"/>; a manual clock by
    /// default).</summary>
    public IClock Clock => clock;
    /// <summary>Full path of the folder of data files (scenes, templates, sounds, fonts).</summary>
    public string AssetsRoot { get; }

    /// <summary>The options this host was built with.</summary>
    public HostOptions Options { get; }

    /// <summary>Managed id of the main thread.</summary>
    public int MainThreadId { get; }
    /// <summary>True when called on the host's main thread (any thread may ask).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The main thread's synchronization context (installed while the host runs a frame).</summary>
    public MainThreadContext MainContext { get; }

    internal Lifecycle Lifecycle { get; }
    internal Instantiator Instantiator { get; }

    /// <summary>Whether the window has the focus (default true; headless hosts keep it).</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>Whether the app is paused (its window minimised).</summary>
    public bool IsPaused { get; private set; }
    /// <summary>True once a quit was asked for; the desktop loop closes the window at the end of that frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised on the main thread before the first scene loads.</summary>
    public event Action? BeforeFirstScene;

    /// <summary>Raised when a quit was requested (the desktop loop closes the window at the end of the
    /// frame).</summary>
    public event Action? Quitting;

    /// <summary>A component was added (or copied) to an object; main thread.</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>A component finished its destruction; main thread.</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>A behaviour was enabled (true) or disabled (false) in the hierarchy; main thread.</summary>
    public event Action<Behaviour, bool>? BehaviourEnabledChanged;

    /// <summary>An object's active-in-hierarchy state changed; main thread.</summary>
    public event Action<GameObject, bool>? ActivationChanged;

    /// <summary>An object's layer changed; main thread.</summary>
    public event Action<GameObject>? LayerChanged;

    /// <summary>A transform moved to another parent or to another place among its siblings (with the parent it had
    /// before); main thread.</summary>
    public event Action<Transform, Transform?>? HierarchyChanged;

    /// <summary>Adds <paramref name="module"/> (its hooks run after those of the modules added before it), calls its
    /// <see cref="EngineModule.OnAttached"/> and returns it. Main thread.</summary>
    public T AddModule<T>(T module) where T : EngineModule
    {
        module.Host = this;
        modules.Add(module);
        module.OnAttached();
        return module;
    }

    /// <summary>The first module of type <typeparamref name="T"/>, or null.</summary>
    public T? GetModule<T>() where T : EngineModule
    {
        foreach (EngineModule m in modules) if (m is T t) return t;
        return null;
    }

    /// <summary>Runs the before-first-scene hooks (once), then loads the scene.</summary>
    public Scene LoadFirstScene(string name)
    {
        RunBeforeFirstScene();
        return Scenes.LoadScene(name);
    }

    /// <summary>Starts the next clock-timed frame's elapsed time from now, so that the time spent before (a scene
    /// load) is not played as one long frame.</summary>
    public void ResetElapsedTime() => lastFrameSeconds = clock.Seconds;

    /// <summary>Raises <see cref="BeforeFirstScene"/> once per host (later calls do nothing); a handler's exception is
    /// logged.
    /// Main thread.</summary>
    public void RunBeforeFirstScene()
    {
        if (firstSceneDone) return;
        firstSceneDone = true;
        using var _ = EnterMain();
        try { BeforeFirstScene?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs one frame of the given real duration (seconds). The manual clock, if any, advances by
    /// it.</summary>
    public void Step(float deltaSeconds)
    {
        if (clock is ManualClock mc) mc.Advance(deltaSeconds);
        RunFrame(deltaSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Runs one frame timed by the clock (the desktop loop).</summary>
    public void Frame()
    {
        double now = clock.Seconds;
        float dt = (float)(now - lastFrameSeconds);
        RunFrame(dt);
    }

    private void RunFrame(float realDelta)
    {
        lastFrameSeconds = clock.Seconds;
        using var _ = EnterMain();
        FrameTime t = Time;
        float dt = MathF.Min(MathF.Max(realDelta, 0f), t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        float scaled = dt * t.TimeScale;
        t.FrameDelta = scaled;
        t.FrameTimeValue += scaled;
        // What runs before the physics steps (scene loads, module starts, Start) sees this frame's time.
        t.Time = t.FrameTimeValue;
        t.DeltaTime = scaled;

        Input.Sample(dt);
        if (quitAsked) Quit();
        Scenes.RunPendingLoads();
        for (int i = 0; i < modules.Count; i++) Guard(modules[i], static x => x.OnFrameStart());
        Lifecycle.RunPendingStarts();

        // Fixed steps: as many as the accumulated scaled time asks, capped; the excess is dropped.
        t.Accumulator += scaled;
        int steps = 0;
        float fdt = t.FixedDeltaTime;
        while (t.Accumulator >= fdt - 1e-6 && steps < t.MaxStepsPerFrame)
        {
            t.Accumulator -= fdt;
            steps++;
            t.InFixedStep = true;
            t.FixedTime += fdt;
            t.Time = t.FixedTime;
            t.DeltaTime = fdt;
            Lifecycle.Run(Lifecycle.FixedKind);
            for (int i = 0; i < modules.Count; i++) Guard(modules[i], static x => x.OnFixedStep());
            Tasks.Run(FramePoint.FixedUpdate);
            t.InFixedStep = false;
            Lifecycle.RunPendingStarts();
        }
        t.IsRunningSlowly = steps == t.MaxStepsPerFrame && t.Accumulator > fdt;
        if (t.IsRunningSlowly)
        {
            // The dropped time leaves game time too, so that frame time and physics time stay together.
            scaled -= (float)t.Accumulator;
            t.FrameDelta = scaled;
            t.FrameTimeValue -= (float)t.Accumulator;
            t.Accumulator = 0;
        }

        t.Time = t.FrameTimeValue;
        t.DeltaTime = scaled;
        Lifecycle.RunPendingStarts();
        Lifecycle.Run(Lifecycle.UpdateKind);
        Tasks.Run(FramePoint.Update);
        Lifecycle.RunPendingStarts();
        Lifecycle.Run(Lifecycle.LateKind);
        for (int i = 0; i < modules.Count; i++) Guard(modules[i], static x => x.OnAfterLateUpdate());
        Tasks.Run(FramePoint.LateUpdate);
        Lifecycle.Run(Lifecycle.EndKind);
        Tasks.Run(FramePoint.EndOfFrame);
        RunDelayedDestroys();
        Lifecycle.FlushDestroys();
        for (int i = 0; i < modules.Count; i++) Guard(modules[i], static x => x.OnFrameEnd());
    }

    private static void Guard(EngineModule m, Action<EngineModule> hook)
    {
        try { hook(m); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void DestroyLater(EngineObject obj, float delay) => delayedDestroys.Add((obj, Time.Time + delay));

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (Time.Time + 1e-6f < at) continue;
            delayedDestroys.RemoveAt(i);
            Lifecycle.QueueDestroy(obj);
        }
    }

    /// <summary>Tells every awake behaviour that the application gained or lost focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        if (!hasFocus) Input.CancelTouches();
        Broadcast(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every awake behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    /// <summary>The desktop window's focus and minimised state as focus and pause callbacks, in the order a phone
    /// gives them: going away the focus is lost before the pause, coming back the resume comes before the focus.
    /// Main thread.</summary>
    public void SetWindowState(bool focused, bool minimised)
    {
        if (!minimised) SetPaused(false);
        SetFocus(focused);
        if (minimised) SetPaused(true);
    }

    /// <summary>Asks for a quit from any thread (a signal handler, a worker): the next frame starts with
    /// <see cref="Quit"/>, on the main thread, as a closed window does.</summary>
    public void RequestQuit() => quitAsked = true;

    /// <summary>As <see cref="RequestQuit()"/>, for a run that cannot go on: the program ends with
    /// <paramref name="exitCode"/>.</summary>
    public void RequestQuit(int exitCode)
    {
        ExitCode = exitCode;
        quitAsked = true;
    }

    /// <summary>The code the program ends with: 0 unless a quit was asked with another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Requests the application to quit: every awake behaviour gets its quit callback once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast(b => b.OnApplicationQuit());
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Broadcast(Action<Behaviour> call)
    {
        using var _ = EnterMain();
        foreach (Behaviour b in Lifecycle.AllAwake.ToArray())
        {
            if (b.IsDestroyed) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RaiseComponentAdded(Component c) => ComponentAdded?.Invoke(c);
    internal void RaiseComponentDestroyed(Component c) => ComponentDestroyed?.Invoke(c);
    internal void RaiseBehaviourEnabled(Behaviour b, bool enabled) => BehaviourEnabledChanged?.Invoke(b, enabled);
    internal void RaiseActivationChanged(GameObject go, bool active) => ActivationChanged?.Invoke(go, active);
    internal void NotifyLayerChanged(GameObject go) => LayerChanged?.Invoke(go);
    internal void RaiseHierarchyChanged(Transform t, Transform? oldParent) => HierarchyChanged?.Invoke(t, oldParent);

    /// <summary>Makes this the current host and installs the main-thread context for the scope. A struct, so that
    /// the frame loop's own scope allocates nothing.</summary>
    public MainScope EnterMain()
    {
        MakeCurrent();
        SynchronizationContext? prev = SynchronizationContext.Current;
        if (IsMainThread) SynchronizationContext.SetSynchronizationContext(MainContext);
        return new MainScope(prev, IsMainThread);
    }

    // The flow's value is set only on a change: setting it allocates a new execution context.
    private void MakeCurrent()
    {
        current = this;
        if (flowHost.Value != this) flowHost.Value = this;
    }

    /// <summary>Restores the previous synchronization context when disposed.</summary>
    public readonly struct MainScope(SynchronizationContext? prev, bool restore) : IDisposable
    {
        /// <summary>Puts the previous synchronization context back (on the main thread).</summary>
        public void Dispose()
        {
            if (restore) SynchronizationContext.SetSynchronizationContext(prev);
        }
    }

    private static string FindAssetsRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>True once the host was disposed; threads that serve it end then.</summary>
    public bool IsDisposed => disposed;

    /// <summary>
    /// Ends the host: destroys the objects of its scenes (so that their <c>OnDestroy</c> ends what they started, and
    /// their routines are cancelled), disposes its modules, stops its main context (work posted to it from now on is
    /// dropped, and waiting sends fail) and saves its prefs store. Call it on the main thread; from another thread the
    /// objects are left as they are, since they are main-thread data.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Destroying enters this host: the host that was current before (another one) stays current afterwards.
        Host? before = current, flowBefore = flowHost.Value;
        if (IsMainThread) DestroyAllObjects();
        foreach (EngineModule m in modules)
        {
            try { m.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
        MainContext.Stop();
        // Whatever was set since the last save would otherwise be lost with the process.
        SavePrefs();
        current = before == this ? null : before;
        Host? flowAfter = flowBefore == this ? null : flowBefore;
        if (flowHost.Value != flowAfter) flowHost.Value = flowAfter;
    }

    // The active scene first, then what was kept across loads (the services the active scene's objects may still use
    // while they are destroyed).
    private void DestroyAllObjects()
    {
        using var _ = EnterMain();
        try
        {
            delayedDestroys.Clear();
            Lifecycle.FlushDestroys();
            Scenes.DestroyRoots(Scenes.ActiveScene);
            Scenes.DestroyRoots(Scenes.PersistentScene);
        }
        catch (Exception e) { Log.Exception(e); }
    }
}
