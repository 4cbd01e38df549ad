using Engine;
using Tarvox.Tarvlib;

namespace Morlix.Tutorials;

/// <summary>
/// Tracks tutorials by id: started, marked as completed during a run (completed at the next start) and completed, all
/// stored; the tutorial objects registered in this run; the active one. Changes happen on the main thread; the two
/// ongoing-tutorial queries may come from the beacon worker, so one lock guards the sets and the active id and the
/// queries return copies.
/// </summary>
public partial class TutorialsService : ServiceBase, ITutorialsService
{
    public const string SkipTutorialsStatePropName = "skip_tutorials";

    /// <summary>Raised by a tutorial flow with its id when it finishes. Main thread.</summary>
    public static readonly Evt<string> tutorialCompletedEvent = new("tutorialCompletedEvent");

    private readonly object gate = new();
    private HashSetStateProperty<string>? completedTutorials;
    private HashSetStateProperty<string>? markedAsCompletedTutorials;
    private HashSetStateProperty<string>? startedTutorials;
    private Dictionary<string, ITutorial>? registeredTutorials;
    private BoolStateProperty? skipTutorials;
    private string? activeTutorialId;
    private bool listening;

    /// <summary>The tutorial marked as active; not stored.</summary>
    public string? ActiveTutorialId
    {
        get { lock (gate) return activeTutorialId; }
    }

    protected internal override void Init()
    {
        base.Init();
        lock (gate)
        {
            completedTutorials = new HashSetStateProperty<string>("CompletedTutorials", this);
            markedAsCompletedTutorials = new HashSetStateProperty<string>("MarkedAsCompletedTutorials", this);
            startedTutorials = new HashSetStateProperty<string>("StartedTutorials", this);
            registeredTutorials = new Dictionary<string, ITutorial>(StringComparer.Ordinal);
            skipTutorials = new BoolStateProperty(SkipTutorialsStatePropName, this);
        }
        tutorialCompletedEvent.AddListener(OnTutorialCompleted);
        listening = true;
        CleanUp();
    }

    private void CleanUp()
    {
        lock (gate)
        {
            foreach (string id in markedAsCompletedTutorials!.Values) completedTutorials!.Add(id);
            completedTutorials!.SaveSync();
            markedAsCompletedTutorials.Clear();
            foreach (string id in completedTutorials.Values) startedTutorials!.Remove(id);
            startedTutorials!.SaveSync();
        }
    }

    protected override void OnDestroy()
    {
        if (listening) tutorialCompletedEvent.RemoveListener(OnTutorialCompleted);
        listening = false;
    }

    private void OnTutorialCompleted(string tutorialId)
    {
        if (registeredTutorials is null) return;
        lock (gate)
        {
            if (registeredTutorials.Remove(tutorialId, out ITutorial? tutorial)) tutorial.Dispose();
            startedTutorials!.Remove(tutorialId);
            markedAsCompletedTutorials!.Remove(tutorialId);
            completedTutorials!.Add(tutorialId);
        }
        TA.Tutorial_Complete(new { tutorial_id = tutorialId });
    }

    public void RegisterTutorial(ITutorial tutorial)
    {
        string id = tutorial.Id;
        if (GetTutorialStatus(id) != TutorialStatus.None)
        {
            tutorial.Dispose();
            Log.Error("Trying to register tutorial " + id + ", which is already registered or finished");
            return;
        }
        lock (gate) registeredTutorials![id] = tutorial;
    }

    public void RegisterTutorialStart(string tutorialId)
    {
        if (!IsRegistered(tutorialId))
        {
            TA.Error("TutorialsService", "Trying to start unregistered tutorial!");
            return;
        }
        if (IsCompleted(tutorialId))
        {
            TA.Error("TutorialsService", "Trying to start tutorial, which is already completed!");
            return;
        }
        lock (gate) startedTutorials!.Add(tutorialId);
        TA.Tutorial_Start(new { tutorial_id = tutorialId });
    }

    public void MarkAsCompleted(string tutorialId)
    {
        lock (gate) markedAsCompletedTutorials!.Add(tutorialId);
    }

    public void MarkActiveTutorial(string? tutorialId)
    {
        lock (gate) activeTutorialId = tutorialId;
    }
}
