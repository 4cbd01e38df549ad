/*
 * Drives a Host frame by frame and checks which behaviour callbacks run, in what order and how
 * often, across creation, toggling, destruction and scene loads, and when awaited frame tasks
 * resume or stop. A typical test builds objects, advances with Step or StepFrames, then compares
 * the static Calls list, to which Probe appends its Id and the callback's name. Tests clear Calls
 * halfway when only the later callbacks matter. xUnit makes a new instance for each test case, so
 * the host is new each time, while the static lists outlive a case and have to be cleared.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body and the test run, which matters because most tests call
    /// new GameObject(name) without passing a host.
    /// </summary>
    private readonly Host host = new();
    /// <summary>
    /// Static so that the nested Probe can write to it without a reference to the test instance.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// Id is read when a callback runs, not when the component is added, so a callback that comes
    /// before the Id is set is logged with an empty prefix, as ":Awake".
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ":OnEnable");
        protected internal override void Start() => Calls.Add(Id + ":Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ":FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ":Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ":LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ":OnDestroy");
    }

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Callbacks_RunInEngineOrder_FromCreationToDestroy()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>().Id = "p";
        // Awake and OnEnable ran inside AddComponent, before the Id was set.
        Calls.Clear();
        host.Step(0.02f);
        Assert.Equal(["p:Start", "p:FixedUpdate", "p:Update", "p:LateUpdate"], Calls);
        Calls.Clear();
        // IsDestroyed is already true when Destroy returns, before another step. The exact list
        // after the step also shows that a destroyed object gets no further Update or FixedUpdate.
        EngineObject.Destroy(go);
        Assert.True(go.IsDestroyed);
        host.Step(0.02f);
        Assert.Equal(["p:OnDisable", "p:OnDestroy"], Calls);
    }

    [Fact]
    public void Creation_IsDeferred_WhileObjectInactive()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child's own active flag stays on; only its parent is inactive, and that alone must
        // hold back Awake.
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        p.Id = "c";
        host.Step(0.02f);
        Assert.Empty(Calls);
        // No step follows, so Awake and OnEnable have to run inside SetActive itself. Start is
        // missing from the list because it waits for a frame.
        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], Calls);
    }

    [Fact]
    public void Destroy_OfAnObjectNeverActive_RunsOnDestroyAlone_AndATemplatesBehavioursNothing()
    {
        // What set a never-active behaviour up from outside (listeners on longer-lived objects) is undone in OnDestroy.
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().Id = "c";
        var template = new GameObject("template", host, template: true);
        template.AddComponent<Probe>().Id = "t";
        var templateChild = new GameObject("template child", host, template: false);
        // The child joins the template before it gets its Probe, so the Probe is at no time on an
        // ordinary active object, where AddComponent would wake it at once.
        templateChild.Transform.SetParent(template.Transform);
        templateChild.AddComponent<Probe>().Id = "tc";

        EngineObject.Destroy(parent);
        host.Step(0.02f);
        EngineObject.DestroyImmediate(template);

        Assert.Equal(["c:OnDestroy"], Calls);
    }

    [Fact]
    public void Start_RunsOnce_WhateverTheTogglesBeforeIt_AndNeverForWhatIsDestroyedFirst()
    {
        var toggled = new GameObject("a").AddComponent<Probe>();
        toggled.Id = "a";
        var gone = new GameObject("b").AddComponent<Probe>();
        gone.Id = "b";
        // Both ways of switching off and on, by the enabled flag and by the object's active flag,
        // are used before the first step, while Start is still pending.
        toggled.Enabled = false;
        toggled.Enabled = true;
        toggled.GameObject.SetActive(false);
        toggled.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(gone);
        // Two frames, because a Start wrongly queued again might only show in the second.
        host.StepFrames(2, 0.02f);

        Assert.Equal(1, Calls.Count(c => c == "a:Start"));
        Assert.DoesNotContain("b:Start", Calls);
    }

    [Fact]
    public void FixedStep_SixtyMillisecondFrame_RunsThreeSteps()
    {
        new GameObject("a").AddComponent<Probe>().Id = "p";
        // The 1 ms frame gets Start and other first-frame work out of the way, and its calls are
        // cleared. Three FixedUpdates in the 60 ms frame then fit a fixed step of 20 ms (3 × 0.02
        // = 0.06), while Update still runs once.
        host.Step(0.001f);
        Calls.Clear();
        host.Step(0.06f);
        Assert.Equal(3, Calls.Count(c => c == "p:FixedUpdate"));
        Assert.Equal(1, Calls.Count(c => c == "p:Update"));
    }

    [Fact]
    public void DontDestroyOnLoad_KeepsObjectAcrossSceneLoad()
    {
        host.Scenes.Register("one", _ => new GameObject("temp").AddComponent<Probe>().Id = "t");
        host.Scenes.Register("two", _ => { });
        host.Scenes.LoadScene("one");
        // Created after "one" is loaded, so without DontDestroyOnLoad it would go with that scene,
        // as temp does.
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>().Id = "k";
        kept.DontDestroyOnLoad();
        // Looked up before the second load, since the test needs the reference to see that the
        // object was destroyed.
        GameObject temp = host.Scenes.Find("temp")!;
        host.Scenes.LoadScene("two");
        Assert.True(temp.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, host.Scenes.Find("kept"));
    }

    [Fact]
    public void LoadScene_OfAnUnknownName_FailsAndKeepsTheLoadedScene()
    {
        host.Scenes.Register("one", _ => new GameObject("temp").AddComponent<Probe>().Id = "t");
        Scene one = host.Scenes.LoadScene("one");
        GameObject temp = host.Scenes.Find("temp")!;

        // The direct load throws to its caller, while the async one returns an operation whose
        // task carries the failure. Neither may unload "one" first, so the name has to be checked
        // before the old scene is touched.
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Tow"));
        SceneLoadOperation op = host.Scenes.LoadSceneAsync("Tow");
        using (new LogCapture()) host.Step(0.02f);

        Assert.True(op.Task.IsFaulted);
        Assert.False(temp.IsDestroyed);
        Assert.Same(one, host.Scenes.ActiveScene);
        Assert.True(one.IsLoaded);
        Assert.DoesNotContain("t:OnDestroy", Calls);
    }

    [Fact]
    public void LoadScene_ThatFailsHalfBuilt_WakesNothingOfIt_LeavesAnEmptyScene_AndAnAsyncLoadSaysItInOneLine()
    {
        host.Scenes.Register("one", _ => new GameObject("temp").AddComponent<Probe>().Id = "t");
        host.Scenes.Register("half", _ =>
        {
            // Leaves one object behind before the throw, so the load has something half-built to
            // clean up.
            new GameObject("built").AddComponent<Probe>().Id = "h";
            throw new Engine.Content.ContentException("half.scene.json(3,4): bad value");
        });
        host.Scenes.LoadScene("one");
        host.Step(0.02f);
        Calls.Clear();

        Assert.Throws<Engine.Content.ContentException>(() => host.Scenes.LoadScene("half"));
        host.Step(0.02f);
        // The old scene goes first, with both callbacks, as it was awake. The half-built object
        // gets OnDestroy alone: a scene's objects are not woken while its builder runs, and a
        // stray ":Awake" would break this exact match.
        Assert.Equal(["t:OnDisable", "t:OnDestroy", "h:OnDestroy"], Calls);
        // Unlike an unknown name, a builder that fails has already cost the old scene: "half" is
        // now active, with no root objects.
        Assert.Equal(("half", 0), (host.Scenes.ActiveScene.Name, host.Scenes.ActiveScene.RootObjects.Count));

        // Opened only here, so the exact comparison below covers just the lines logged by the
        // async load.
        using var log = new LogCapture();
        SceneLoadOperation op = host.Scenes.LoadSceneAsync("half");
        host.Step(0.02f);
        Assert.True(op.Task.IsFaulted);
        Assert.Equal([(LogLevel.Error, "half.scene.json(3,4): bad value")], log.Lines);
    }

    /// <summary>
    /// Runs a given async delegate from inside Update, so that its awaits begin in the middle of a
    /// frame.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Func<Task>? OnFirstUpdate;

        protected internal override void Update()
        {
            // The field is cleared before the call, so the delegate starts once even though Update
            // runs every frame.
            Func<Task>? start = OnFirstUpdate;
            OnFirstUpdate = null;
            start?.Invoke();
        }
    }

    [Fact]
    public void NextFrameAndDelayFrames_AwaitedDuringUpdate_CountWholeFrames()
    {
        var starter = new GameObject("s").AddComponent<Starter>();
        int started = -1;
        var resumed = new List<int>();
        // If Update first runs in frame 1, NextFrame resumes in frame 2 and DelayFrames(2),
        // counted from there, in frame 4: started + 1 and started + 3. Six frames leave room for
        // both.
        starter.OnFirstUpdate = async () =>
        {
            started = host.Time.FrameCount;
            await host.Tasks.NextFrame();
            resumed.Add(host.Time.FrameCount);
            await host.Tasks.DelayFrames(2);
            resumed.Add(host.Time.FrameCount);
        };
        host.StepFrames(6);
        Assert.Equal([started + 1, started + 3], resumed);
    }

    [Fact]
    public void Routine_WaitingForPhysicsSteps_StopsWithItsComponent_WhileTimeIsStopped()
    {
        // With time stopped no fixed step comes, so the routine's wait can end only through its
        // token, cancelled by the destroy.
        host.Time.TimeScale = 0f;
        var probe = new GameObject("a").AddComponent<Probe>();
        Task t = probe.StartRoutine(async token =>
        {
            while (true) await host.Tasks.NextFixedUpdate(token);
        });
        host.StepFrames(2);
        EngineObject.Destroy(probe.GameObject);
        host.StepFrames(2);
        Assert.True(t.IsCompleted, t.Status.ToString());
        // The cancelled wait must also leave the queue, not just complete its task.
        Assert.Equal(0, host.Tasks.PendingCount);
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Lets the test reach objects made inside a callback. The constructor clears only Calls,
        /// so the test empties this list itself.
        /// </summary>
        public static readonly List<GameObject> Spawned = new();

        protected internal override void OnDestroy()
        {
            var effect = new GameObject("effect");
            effect.AddComponent<Probe>().Id = "effect";
            Spawned.Add(effect);
        }
    }

    [Fact]
    public void SceneLoad_AlsoRemovesWhatTheOldScenesDestroyCallbacksSpawn()
    {
        SpawnsOnDestroy.Spawned.Clear();
        host.Scenes.Register("one", _ => new GameObject("enemy").AddComponent<SpawnsOnDestroy>());
        host.Scenes.Register("two", _ => { });
        host.Scenes.LoadScene("one");
        // Destroying "enemy" spawns "effect" while the load is under way, too late for a single
        // pass over the old scene's objects to include it.
        host.Scenes.LoadScene("two");
        Calls.Clear();
        host.Step(0.02f);

        GameObject effect = Assert.Single(SpawnsOnDestroy.Spawned);
        Assert.True(effect.IsDestroyed);
        Assert.DoesNotContain("effect:Update", Calls);
    }

    [Fact]
    public void FrameTask_ResumesOnMainThread_AtChosenPoint()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.Id = "p";
        int resumedThread = -1;
        bool inFixed = false;
        Task t = probe.StartRoutine(async token =>
        {
            await host.Tasks.SwitchToThreadPool();
            await host.Tasks.SwitchToMainThread();
            await host.Tasks.NextFixedUpdate(token);
            resumedThread = Environment.CurrentManagedThreadId;
            inFixed = host.Time.InFixedStep;
        });
        // The hop through the thread pool takes a time the test can't control, so it steps until
        // the routine is done, for 50 frames at most, sleeping 1 ms each time to let the pool
        // thread run.
        for (int i = 0; i < 50 && !t.IsCompleted; i++)
        {
            host.Step(0.02f);
            Thread.Sleep(1);
        }
        Assert.True(t.IsCompleted);
        Assert.Equal(host.MainThreadId, resumedThread);
        Assert.True(inFixed);
    }

    /// <summary>
    /// Child first, parent first, and the same object twice; the parent's destruction takes the
    /// child with it each time.
    /// </summary>
    [Theory]
    [InlineData("child", "parent")]
    [InlineData("parent", "child")]
    [InlineData("parent", "parent")]
    public void Destroys_OfAnObjectAndItsParent_InOneFrame_DestroyEachOnce_AndALaterDestroyIsHarmless(string first, string second)
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Probe>().Id = "parent";
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().Id = "child";
        host.Step(0.02f);
        Calls.Clear();
        EngineObject.Destroy(first == "child" ? child : parent);
        EngineObject.Destroy(second == "child" ? child : parent);
        host.Step(0.02f);
        EngineObject.DestroyImmediate(child);
        EngineObject.Destroy(parent);
        host.Step(0.02f);
        Assert.Equal(1, Calls.Count(c => c == "parent:OnDestroy"));
        Assert.Equal(1, Calls.Count(c => c == "child:OnDestroy"));
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_FromAWorkerThread_WaitsForTheNextFrame_AndRunsItsCallbacksOnTheMainThread()
    {
        var objects = Enumerable.Range(0, 50).Select(i => new GameObject("o" + i)).ToArray();
        var threads = new List<int>();
        foreach (GameObject go in objects) go.AddComponent<ThreadProbe>().DestroyedOn = threads;
        host.Step(0.02f);
        var worker = new Thread(() =>
        {
            foreach (GameObject go in objects) EngineObject.Destroy(go);
            // A duplicate request: the list of thread ids must still hold 50 entries, not 51.
            EngineObject.Destroy(objects[0]);
        });
        worker.Start();
        // Join makes sure that each request has been made before the check that nothing is
        // destroyed yet.
        worker.Join();
        Assert.All(objects, go => Assert.False(go.IsDestroyed));   // the worker touched no main-thread data
        host.Step(0.02f);
        Assert.All(objects, go => Assert.True(go.IsDestroyed));
        Assert.Equal(Enumerable.Repeat(host.MainThreadId, objects.Length), threads);
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
    }

    private sealed class ThreadProbe : Behaviour
    {
        /// <summary>
        /// The test replaces this with one list shared by all 50 probes. It has no lock, which
        /// holds only while the callbacks stay on one thread.
        /// </summary>
        public List<int> DestroyedOn = new();
        protected internal override void OnDestroy() => DestroyedOn.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Routine_Stops_WhenComponentDestroyed()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        int ticks = 0;
        // Started between frames, so the first wait ends in the first step and three steps give
        // three ticks.
        Task t = probe.StartRoutine(async token =>
        {
            while (true)
            {
                await host.Tasks.NextFrame(token);
                ticks++;
            }
        });
        host.StepFrames(3);
        EngineObject.Destroy(probe.GameObject);
        host.StepFrames(3);
        Assert.True(probe.IsDestroyed);
        Assert.True(probe.DestroyCancellationToken.IsCancellationRequested, "token");
        Assert.Equal(0, host.Tasks.PendingCount);
        Assert.True(t.IsCompleted, t.Status.ToString());
        // Three frames, and the frame of the destroy, which runs to its end before the destroy takes effect.
        Assert.Equal(4, ticks);
    }
}
