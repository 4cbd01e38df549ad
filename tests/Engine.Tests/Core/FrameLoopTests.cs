/*
 * Drives a Host by hand, frame by frame, and checks the order of callbacks, time keeping, cloning,
 * destruction and work handed to the main thread. Recorder components append "id:Callback" entries
 * to the static Calls list, and the tests compare that list with the expected order. The
 * constructor empties it before each test, and many tests clear it again after a setup frame so
 * that just the frame under test is counted. Tests that need control over measured time create a
 * second host with a manual clock.
 */
namespace Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so a host exists by the time a test
    /// creates its first object.
    /// </summary>
    private readonly Host host = new();
    /// <summary>
    /// Static because the nested Recorder has no link to the test instance. It therefore outlives
    /// that instance, and entries of one test would leak into the next without the clearing in the
    /// constructor.
    /// </summary>
    private static readonly List<string> Calls = new();

    public FrameLoopTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private class Recorder : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Invoked after the Update entry is written, so an action that destroys something still
        /// leaves its own entry in the list.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void FixedUpdate() => Calls.Add(Id + ":Fixed");
        protected internal override void Update()
        {
            Calls.Add(Id + ":Update");
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => Calls.Add(Id + ":Late");
        protected internal override void OnEndOfFrame() => Calls.Add(Id + ":End");
        protected internal override void OnDisable() => Calls.Add(Id + ":Disable");
        protected internal override void OnDestroy() => Calls.Add(Id + ":Destroy");
    }

    /// <summary>
    /// Inherits the recording callbacks and differs only in its order, which is lower than that of
    /// the plain Recorder.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Recorder;

    private sealed class Thrower : Behaviour
    {
        protected internal override void FixedUpdate() => throw new InvalidOperationException("fixed failed");
        protected internal override void Update() => throw new InvalidOperationException("update failed");
    }

    /// <summary>
    /// Id is set after the component is added, so a callback running inside AddComponent would see
    /// an empty id. The parent is set first, so the component is added to an object already in its
    /// place in the tree.
    /// </summary>
    private Recorder Add<T>(string id, Transform? parent = null) where T : Recorder, new()
    {
        var go = new GameObject(id);
        if (parent is not null) go.Transform.SetParent(parent);
        var r = go.AddComponent<T>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Destroy_DuringFrame_StopsEveryLaterCallbackOfThatFrame()
    {
        Recorder a = Add<Recorder>("a");
        Recorder b = Add<Recorder>("b");
        Recorder child = Add<Recorder>("child", b.Transform);
        // A first frame gets the start-up of all three objects out of the way; clearing the list
        // leaves just the frame with the destruction.
        host.Step(0.02f);
        Calls.Clear();

        // Object a was created first and updates before b, so b is destroyed before its own turn
        // in the same Update pass.
        a.OnUpdate = () => EngineObject.Destroy(b.GameObject);
        host.Step(0.02f);

        // Fixed steps come before Update, so b and its child still ran theirs once before the
        // destruction.
        Assert.Equal(["b:Fixed", "child:Fixed"], Calls.Where(c => c.EndsWith(":Fixed") && !c.StartsWith("a:")));
        Assert.DoesNotContain("b:Update", Calls);
        Assert.DoesNotContain("child:Update", Calls);
        Assert.DoesNotContain("b:Late", Calls);
        Assert.DoesNotContain("child:End", Calls);
        Assert.Single(Calls, c => c == "a:End");
        // Disable and destroy callbacks come at the end of the frame, after every end-of-frame callback.
        Assert.Equal(Calls.IndexOf("a:End") + 1, Calls.IndexOf("b:Disable"));
        // The child goes down with its parent, and each of the two gets one destroy callback.
        Assert.Single(Calls, c => c == "child:Destroy");
        Assert.Single(Calls, c => c == "b:Destroy");
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void ExecutionOrder_RunsLowerOrderTypesFirst_WhateverTheCreationOrder()
    {
        Add<Recorder>("late1");
        Add<Early>("early");
        Add<Recorder>("late2");
        host.Step(0.02f);
        // Early was created second yet runs first; the two with equal order keep the order in
        // which they were created.
        Assert.Equal(["early:Update", "late1:Update", "late2:Update"], Calls.Where(c => c.EndsWith(":Update")));
        Assert.Equal(["early:Fixed", "late1:Fixed", "late2:Fixed"], Calls.Where(c => c.EndsWith(":Fixed")));
    }

    [Fact]
    public void FailingCallback_IsLoggedAsError_AndTheLoopGoesOn()
    {
        using var log = new LogCapture();
        // Created before the recorder, so its exceptions are thrown before the recorder's turn and
        // would stop it if they escaped the loop.
        new GameObject("t").AddComponent<Thrower>();
        Add<Recorder>("after");
        host.StepFrames(2, 0.02f);

        Assert.Equal(2, Calls.Count(c => c == "after:Update"));
        Assert.Equal(2, Calls.Count(c => c == "after:Fixed"));
        // Two frames give two entries: a component that throws stays in the loop and is called
        // again in the next frame.
        Assert.Equal(2, log.Errors.Count(m => m.Contains("update failed")));
        Assert.Equal(2, log.Errors.Count(m => m.Contains("fixed failed")));
    }

    /// <summary>
    /// Holds one field for each kind of value cloning has to handle: engine references inside and
    /// outside the tree, lists, plain data and a number.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public Transform? Child;
        public Linked? Sibling;
        public GameObject? Outside;
        public List<GameObject> Parts = new();
        public int Value;
        public List<Step> Actions = new();
        public Step? Main;
        /// <summary>
        /// The initializer gives a new Linked its own Step, so finding the source's instance in the
        /// copy shows that the field was really carried over.
        /// </summary>
        public Step Shared = new();
    }

    /// <summary>
    /// Plain data and not an engine object, so cloning has to look inside it to find a Target that
    /// needs remapping.
    /// </summary>
    public sealed class Step
    {
        public GameObject? Target;
        public string Label = "";
    }

    [Fact]
    public void Instantiate_RemapsInternalReferences_KeepsOuterOnes_AndNamesClone()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("Crate");
        var child = new GameObject("Lid");
        child.Transform.SetParent(root.Transform);
        var a = root.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        a.Child = child.Transform;
        a.Sibling = b;
        a.Outside = outside;
        // Mixes objects of the tree with an outer one: the first two must change to the copies and
        // the third must stay.
        a.Parts = [root, child, outside];
        a.Value = 7;
        a.Actions = [new Step { Target = child, Label = "open" }, new Step { Target = outside }];
        a.Main = new Step { Target = root };

        GameObject copy = GameObject.Instantiate(root);
        var ca = copy.GetComponent<Linked>()!;
        Transform copyChild = copy.Transform.Children.Single();

        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal("Lid", copyChild.GameObject.Name);
        Assert.Same(copyChild, ca.Child);
        Assert.Same(copyChild.GameObject.GetComponent<Linked>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([copy, copyChild.GameObject, outside], ca.Parts);
        // The list has to be a new one, or remapping its entries would rewrite the source's list
        // as well.
        Assert.NotSame(a.Parts, ca.Parts);
        Assert.Equal(7, ca.Value);
        Assert.Same(child.Transform, a.Child);
        // Plain data naming objects of the copied tree names the copy's; data naming nothing in it stays shared.
        Assert.Same(copyChild.GameObject, ca.Actions[0].Target);
        Assert.Equal("open", ca.Actions[0].Label);
        Assert.Same(a.Actions[1], ca.Actions[1]);
        Assert.Same(copy, ca.Main!.Target);
        // The source's step still names the source's child, so the copy received a new Step and
        // the old one was not edited.
        Assert.Same(child, a.Actions[0].Target);
        // Shared has a null Target, so it names nothing in the tree and is not duplicated.
        Assert.Same(a.Shared, ca.Shared);
    }

    [Fact]
    public void Instantiate_KeepsEachBehavioursEnabledFlag()
    {
        Recorder on = Add<Recorder>("on");
        Recorder off = on.GameObject.AddComponent<Recorder>();
        off.Id = "off";
        off.Enabled = false;

        GameObject copy = GameObject.Instantiate(on.GameObject);
        Calls.Clear();
        host.Step(0.02f);

        Recorder[] copies = copy.GetComponents<Recorder>();
        Assert.Equal([true, false], copies.Select(r => r.Enabled));
        // The clone also copies Id, so the source and its copy both log "on:Update", once each.
        Assert.Equal(2, Calls.Count(c => c == "on:Update"));
        Assert.DoesNotContain("off:Update", Calls);
    }

    [Fact]
    public void LongFrame_PastTheStepCap_SlowsGameTimeWithPhysicsTime()
    {
        Recorder r = Add<Recorder>("r");
        // Starts at a value no frame can give, so the range check below fails if Update never ran.
        // The last frame's value is the one checked.
        float updateDelta = -1f;
        r.OnUpdate = () => updateDelta = host.Time.DeltaTime;
        host.StepFrames(3, 0.25f);

        FrameTime t = host.Time;
        // Three frames of 0.25 s run 8 fixed steps each, 24 in all. At 0.02 s a step that is 0.16
        // s of game time a frame, the delta expected below, while unscaled time still adds up to
        // 0.75 s.
        Assert.Equal(24, Calls.Count(c => c == "r:Fixed"));
        // Game time may lead physics time by at most one step; the small negative bound allows for
        // float rounding.
        Assert.InRange(t.Time - t.FixedTime, -1e-5f, t.FixedDeltaTime);
        Assert.InRange(updateDelta, 0.159f, 0.161f);
        Assert.InRange(t.UnscaledTime, 0.749f, 0.751f);
    }

    [Fact]
    public void RunningSlowly_IsSetOnlyForAFrameThatDroppedTimeAtTheStepCap()
    {
        // A frame of 0.25 s is longer than the steps the cap allows, so part of it is dropped; the
        // next short frame must clear the flag again.
        host.Step(0.25f);
        Assert.True(host.Time.IsRunningSlowly);
        host.Step(0.02f);
        Assert.False(host.Time.IsRunningSlowly);
        // Exactly the cap's worth of steps drops nothing.
        host.Step(host.Time.FixedDeltaTime * host.Time.MaxStepsPerFrame);
        Assert.False(host.Time.IsRunningSlowly);
    }

    [Theory]
    [InlineData("first scene")]
    [InlineData("scene loaded during play")]
    [InlineData("scene loaded at frame start")]
    public void ClockTimedFrame_AfterASlowSceneLoad_RunsOneStep_NotTheLoad(string when)
    {
        var clock = new ManualClock();
        using var timed = new Host(new HostOptions { Clock = clock });
        // Advancing the clock inside the scene's builder stands for a load that takes two seconds,
        // without a real wait.
        timed.Scenes.Register("Slow", scene =>
        {
            Add<Recorder>("r");
            clock.Advance(2.0);
        });
        switch (when)
        {
            case "first scene": timed.LoadFirstScene("Slow"); break;
            case "scene loaded during play":
                timed.StepFrames(2);
                timed.Scenes.LoadScene("Slow");
                break;
            // LoadSceneAsync does not enter the scene at once; the following Frame does, so that
            // frame belongs to the setup and is cleared away with the others.
            default:
                timed.StepFrames(2);
                timed.Scenes.LoadSceneAsync("Slow");
                clock.Advance(0.02);
                timed.Frame();
                break;
        }
        Calls.Clear();

        // The frame must measure from the end of the load: 0.02 s gives one fixed step, whereas
        // 2.02 s would run into the step cap and set the slow flag.
        clock.Advance(0.02);
        timed.Frame();

        Assert.Equal(1, Calls.Count(c => c == "r:Fixed"));
        Assert.Equal(0.02f, timed.Time.UnscaledDeltaTime, 5);
        Assert.False(timed.Time.IsRunningSlowly);
    }

    [Fact]
    public void SendFromAWorker_RunsOnTheMainThreadAtTheNextFrame_AndFailsOnceTheLoopHasStopped()
    {
        int ranOn = -1;
        // Send blocks its caller until the main thread has run the callback, so it has to come
        // from a worker; calling it and then stepping on one thread could not show the handover.
        Task sent = Task.Run(() => host.MainContext.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        while (!sent.IsCompleted && host.MainContext.Pending == 0) Thread.Yield();
        // The loop above waited until the callback was queued, so this frame has something to run.
        host.Step(0.02f);
        Assert.True(SpinWait.SpinUntil(() => sent.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(sent.IsCompletedSuccessfully);
        Assert.Equal(host.MainThreadId, ranOn);

        // One send waits when the loop stops, one comes after: both fail at once instead of waiting for ever.
        Task waiting = Task.Run(() => host.MainContext.Send(_ => { }, null));
        while (host.MainContext.Pending == 0) Thread.Yield();
        // The waiting send is known to be queued at this point. The test class disposes the host
        // again afterwards, so Dispose has to accept a second call.
        host.Dispose();
        Task late = Task.Run(() => host.MainContext.Send(_ => { }, null));

        foreach (Task t in new[] { waiting, late })
        {
            Assert.True(SpinWait.SpinUntil(() => t.IsCompleted, TimeSpan.FromSeconds(10)));
            // The task wraps what its body threw in an AggregateException, so the type is checked
            // on the inner one.
            Assert.IsType<InvalidOperationException>(t.Exception?.InnerException);
        }
    }

    [Fact]
    public void RoutineStartedOutsideAFrame_ResumesOnTheMainThread()
    {
        var probe = new GameObject("probe").AddComponent<Recorder>();
        var threads = new List<int>();
        probe.StartRoutine(async token =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Resumes on a later frame, after 0.05 s of game time; the token ends the wait
                // when the component is destroyed.
                await host.Tasks.Delay(0.05f, token: token);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        });

        // A wait of 0.05 s spans about three frames of 0.02 s, so three waits take about nine of
        // these twenty.
        host.StepFrames(20, 0.02f);

        Assert.Equal([host.MainThreadId, host.MainThreadId, host.MainThreadId], threads);
    }

    /// <summary>
    /// Negative start values mark a time as not yet taken, which is how Update keeps just its first
    /// reading.
    /// </summary>
    private sealed class TimeProbe : Behaviour
    {
        public float StartTime = -1f, StartDelta = -1f, UpdateTime = -1f;

        protected internal override void Start() => (StartTime, StartDelta) = (Host.Time.Time, Host.Time.DeltaTime);
        protected internal override void Update() { if (UpdateTime < 0f) UpdateTime = Host.Time.Time; }
    }

    [Fact]
    public void Start_SeesTheTimeOfTheFrameItRunsIn()
    {
        // Moves time away from zero with a delta unlike the next frame's, so a Start that saw the
        // previous frame's 0.05 s or an unset time would be noticed.
        host.StepFrames(3, 0.05f);
        var probe = new GameObject("p").AddComponent<TimeProbe>();
        host.Step(0.01f);
        Assert.Equal(probe.UpdateTime, probe.StartTime);
        Assert.Equal(0.01f, probe.StartDelta, 5);
    }

    [Fact]
    public void DestroyingATransform_IsRefusedWithAnError_AndTheFrameLoopGoesOn()
    {
        Recorder r = Add<Recorder>("r");
        using var log = new LogCapture();
        // A transform cannot be destroyed apart from its object: the request is logged as an error
        // and the transform stays alive.
        EngineObject.Destroy(r.Transform);
        host.Step(0.02f);

        Assert.False(r.Transform.IsDestroyed);
        Assert.Contains(log.Errors, m => m.Contains("transform"));
        // The refused request must leave the object in order: destroying it properly still works
        // and calls OnDestroy once.
        EngineObject.Destroy(r.GameObject);
        host.Step(0.02f);
        Assert.True(r.IsDestroyed);
        Assert.Single(Calls, c => c == "r:Destroy");
    }
}
