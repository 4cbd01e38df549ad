/*
 * Drives TutorialsService through registration, start, mark, completion and restart, using fake
 * flows in a GameWorld. Completions arrive through the static tutorialCompletedEvent, the other
 * steps through direct calls, and results are read from the service's queries, the analytics
 * events and the error log. CallInit has to run before the ongoing queries give a list. The last
 * test repeats these steps on the main thread while a second thread queries.
 */
using Engine;
using Morlix.Tutorials;
using Quib.Tests.Game;
using Tarvox.Tarvlib;

namespace Quib.Tests.Tutorials;

public sealed class TutorialsServiceTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A tutorial without behaviour: the test sets its progress flag, and Disposed only records the
    /// call, which shows when the service lets go of a flow.
    /// </summary>
    private sealed class Flow(string id, bool inProgress = false) : ITutorial
    {
        public bool InProgress { get; set; } = inProgress;
        public string Id => id;
        public bool Disposed { get; private set; }
        public void StartFlow() => InProgress = true;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Runs the component's initialisation by hand. Calling it again after a world restart gives a
    /// new service that has only the saved state to go on.
    /// </summary>
    private static TutorialsService Started()
    {
        var service = new GameObject("Tutorials").AddComponent<TutorialsService>();
        service.CallInit();
        return service;
    }

    private string[] Errors() => world.Events("ta_error").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();

    [Fact]
    public void Statuses_FollowStartsMarksAndCompletions_AndAMarkedTutorialIsCompletedAfterARestart()
    {
        TutorialsService service = Started();
        Flow marked = new("move"), done = new("jump", inProgress: true), waiting = new("dash");
        service.RegisterTutorial(marked);
        service.RegisterTutorial(done);
        service.RegisterTutorial(waiting);
        // A registered flow's status before any start follows its own InProgress flag; an unknown
        // id gives None.
        Assert.Equal(TutorialStatus.WaitingForConditions, service.GetTutorialStatus("dash"));
        Assert.Equal(TutorialStatus.InProgress, service.GetTutorialStatus("jump"));
        Assert.Equal(TutorialStatus.None, service.GetTutorialStatus("swim"));

        service.RegisterTutorialStart("move");
        service.RegisterTutorialStart("jump");
        service.RegisterTutorialStart("swim");   // unregistered
        // Marking leaves the tutorial registered and started, as the lists below show, whereas the
        // completion event removes and disposes its flow.
        service.MarkAsCompleted("move");
        TutorialsService.tutorialCompletedEvent.Invoke("jump");
        service.RegisterTutorialStart("jump");   // completed, and so no longer registered
        Assert.Equal(["Trying to start unregistered tutorial!", "Trying to start unregistered tutorial!"], Errors());

        Assert.Equal(TutorialStatus.MarkedAsCompleted, service.GetTutorialStatus("move"));
        Assert.Equal(TutorialStatus.Completed, service.GetTutorialStatus("jump"));
        Assert.True(done.Disposed);
        Assert.Equal(["move", "dash"], service.GetRegisteredTutorials());
        Assert.Equal(["move"], service.GetStartedTutorials());
        // Four starts were requested, but the two for unregistered ids report an error instead of
        // a start event.
        Assert.Equal(["move", "jump"], world.Events("tutorial_start").Select(b => Payload(b.Data)).ToArray());
        // The mark on "move" sends no completion event; only the real completion of "jump" does.
        Assert.Equal(["jump"], world.Events("tutorial_complete").Select(b => Payload(b.Data)).ToArray());

        var again = new Flow("jump");
        // A finished id is refused, and the service disposes the rejected flow itself, so the
        // caller must not go on using it.
        service.RegisterTutorial(again);
        Assert.True(again.Disposed);
        Assert.Contains("Trying to register tutorial jump, which is already registered or finished", world.Logs.Messages(LogLevel.Error));

        world.Restart();
        TutorialsService next = Started();
        // The mark was saved: what read as MarkedAsCompleted before the restart is Completed after
        // it, while the list of starts begins empty.
        Assert.Equal(TutorialStatus.Completed, next.GetTutorialStatus("move"));
        Assert.Equal(TutorialStatus.Completed, next.GetTutorialStatus("jump"));
        Assert.Empty(next.GetStartedTutorials());
        Assert.Equal(["jump", "move"], next.GetCompletedTutorials().Order());
        Assert.False(next.HasRegisteredTutorials());
    }

    private static string Payload(object? data) =>
        (string)Newtonsoft.Json.Linq.JObject.FromObject(data!)["tutorial_id"]!;

    [Fact]
    public void OngoingQueries_AreNullBeforeStart_EmptyAfter_AndNameTheActiveIdEvenWhenListedOrCompleted()
    {
        var service = new GameObject("Tutorials").AddComponent<TutorialsService>();
        Assert.Null(service.GetAllOngoingFtues());
        Assert.Null(service.GetOngoingFtue());
        service.CallInit();
        Assert.Empty(service.GetAllOngoingFtues()!);

        service.RegisterTutorial(new Flow("a"));
        service.RegisterTutorial(new Flow("b"));
        service.RegisterTutorialStart("a");
        service.RegisterTutorialStart("b");
        // With no active id set, the first one started is the answer.
        Assert.Equal("a", service.GetOngoingFtue());
        service.MarkActiveTutorial("b");
        // The active id is appended to the started ones without removing duplicates: a and b
        // started, plus b active, gives three entries.
        Assert.Equal(["a", "b", "b"], service.GetAllOngoingFtues()!);
        // Completion takes "b" out of the started list but leaves it active, so it is still
        // reported until the active id is set to null.
        TutorialsService.tutorialCompletedEvent.Invoke("b");
        Assert.Equal("b", service.GetOngoingFtue());
        Assert.Equal(["a", "b"], service.GetAllOngoingFtues()!);
        service.MarkActiveTutorial(null);
        Assert.Equal("a", service.GetOngoingFtue());

        // One call removes one thing, a start if there is one, otherwise a completion, and returns
        // false once nothing is left.
        Assert.True(service.ClearTutorialProgress("a"));   // the start goes first
        Assert.True(service.ClearTutorialProgress("b"));   // no start: the completion goes
        Assert.False(service.ClearTutorialProgress("b"));
        Assert.Empty(service.GetCompletedTutorials());
    }

    [Fact]
    public void OngoingQueries_FromAWorker_StayConsistentWhileTheMainThreadChangesTheSets()
    {
        TutorialsService service = Started();
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        int reads = 0;
        var worker = new Thread(() =>
        {
            // An exception escaping a thread would end the test process, so it is kept in failure,
            // which also stops the main loop early.
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // Walking the result is the point: a live collection changed by the main
                    // thread in the middle would throw here.
                    foreach (string id in service.GetAllOngoingFtues()!) Assert.StartsWith("t", id);
                    service.GetOngoingFtue();
                    reads++;
                }
            }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        for (int i = 0; i < 2000 && failure is null; i++)
        {
            string id = "t" + i;
            service.RegisterTutorial(new Flow(id));
            service.RegisterTutorialStart(id);
            service.MarkActiveTutorial(id);
            // Even ids are completed and odd ones stay started, so the sets shrink as well as grow
            // under the reader, ending with 1000 still started.
            if (i % 2 == 0) TutorialsService.tutorialCompletedEvent.Invoke(id);
        }
        while (reads < 10 && failure is null && worker.IsAlive) Thread.Yield();
        stop.Cancel();
        // Joining first makes sure the worker has finished and its last write to failure is
        // visible to the assertion.
        worker.Join();
        Assert.Null(failure);
    }
}
