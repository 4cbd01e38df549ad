/*
 * Checks what happens when a Host ends and which host background work belongs to when several are
 * created in turn. Ending components note the order of destruction, while the other tests hold a
 * worker at an event until a newer host exists and then see where its posted callback runs.
 */
namespace Engine.Tests.Core;

public sealed class HostTeardownTests
{
    /// <summary>
    /// Its routine loops for ever, so cancelling the token is what ends it. Ended must be set
    /// before the object is destroyed, because OnDestroy adds to it without a null check.
    /// </summary>
    private sealed class Ending : Behaviour
    {
        public List<string>? Ended;
        public Task? Routine;
        protected internal override void Awake() =>
            Routine = StartRoutine(async token => { while (true) await Host.Tasks.Yield(FramePoint.Update, token); });
        protected internal override void OnDestroy() => Ended!.Add(GameObject.Name);
    }

    [Fact]
    public void Dispose_DestroysTheActiveSceneThenTheKeptObjects_AndEndsTheirRoutines()
    {
        var ended = new List<string>();
        var host = new Host();
        Ending Add(string name, bool kept)
        {
            var go = new GameObject(name);
            if (kept) go.DontDestroyOnLoad();
            var e = go.AddComponent<Ending>();
            e.Ended = ended;
            return e;
        }
        // Created before the level yet expected last in the list, so the order comes from the
        // teardown and not from creation.
        Ending services = Add("services", kept: true);
        Ending level = Add("level", kept: false);
        var child = new GameObject("child");
        child.Transform.SetParent(level.Transform);
        child.AddComponent<Ending>().Ended = ended;
        host.StepFrames(2);

        host.Dispose();

        Assert.Equal(["level", "child", "services"], ended);
        Assert.True(services.IsDestroyed && level.IsDestroyed);
        Assert.True(services.DestroyCancellationToken.IsCancellationRequested);
        Assert.Empty(host.Scenes.PersistentScene.RootObjects);
        Assert.Null(Host.Current);
    }

    /// <summary>
    /// Two ways of starting work, both of which carry the caller's execution context along.
    /// </summary>
    public static TheoryData<string> Roads => new() { "thread pool", "thread" };

    [Theory]
    [MemberData(nameof(Roads))]
    public void WorkBegunForAHost_PostsToThatHost_EvenOnceAnotherWasCreated_AndIsDroppedOnceItEnded(string road)
    {
        var ended = new Host();
        using var go = new ManualResetEventSlim();
        int ranOn = -1;
        Host? seen = null;
        void Work()
        {
            // Holds the worker until the old host is disposed and the next one exists; the time
            // limit keeps a failed test from hanging.
            go.Wait(TimeSpan.FromSeconds(10));
            seen = Host.Current;
            Host.Current!.MainContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null);
        }
        Task work = road == "thread" ? StartThread(Work) : Task.Run(Work);
        ended.Dispose();
        using var next = new Host();
        go.Set();
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(10)));
        // Gives a callback posted to the wrong host the chance to run, which would change ranOn
        // from -1.
        next.StepFrames(3);

        Assert.Same(ended, seen);
        Assert.Equal(-1, ranOn);
        // The post to the ended host is dropped, not left in its queue.
        Assert.Equal(0, ended.MainContext.Pending);
        Assert.Same(next, Host.Current);
    }

    [Fact]
    public void WorkBegunForARunningHost_ResumesOnThatHost_NotOnANewerOne()
    {
        using var first = new Host();
        using var go = new ManualResetEventSlim();
        int runs = 0;
        Task work = Task.Run(() =>
        {
            go.Wait(TimeSpan.FromSeconds(10));
            Host.Current!.MainContext.Post(_ => runs++, null);
        });
        using var second = new Host();
        go.Set();
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(10)));

        // The newer host runs frames first: had the callback gone there, runs would already be 1.
        second.StepFrames(2);
        Assert.Equal(0, runs);
        first.Step(0.02f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public async Task ALoopBegunUnderAnEndedHost_StartsItsWorkForTheHostWhoseMainThreadResumesIt()
    {
        var wake = new TaskCompletionSource();
        var ended = new Host();
        // Resumed inside the call that completes the signal, in the flow it began in (as a shared dispatcher's loop).
        Task<(Host? Here, Task<Host?> OnThePool)> loop = wake.Task.ContinueWith(_ =>
        {
            Host? here = Host.Current;
            return (here, Task.Run(() => Host.Current));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        ended.Dispose();
        using var next = new Host();

        // Runs the continuation inside this call, on this thread, although it was set up in the
        // flow of the ended host. That is why both it and the pool work it starts must see the new
        // host.
        wake.SetResult();

        (Host? here, Task<Host?> onThePool) = await loop;
        Assert.Same(next, here);
        Assert.Same(next, await onThePool);
    }

    /// <summary>
    /// Wraps a plain thread in a task that completes when the body returns, so both roads can be
    /// awaited alike.
    /// </summary>
    private static Task StartThread(Action body)
    {
        var done = new TaskCompletionSource();
        new Thread(() =>
        {
            body();
            done.SetResult();
        }).Start();
        return done.Task;
    }
}
