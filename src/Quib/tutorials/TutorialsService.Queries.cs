using Tarvox.Tarvlib;

namespace Morlix.Tutorials;

public partial class TutorialsService
{
    public TutorialStatus GetTutorialStatus(string tutorialId)
    {
        ITutorial? registered;
        lock (gate)
        {
            if (completedTutorials?.Contains(tutorialId) == true) return TutorialStatus.Completed;
            if (markedAsCompletedTutorials?.Contains(tutorialId) == true) return TutorialStatus.MarkedAsCompleted;
            if (registeredTutorials is null || !registeredTutorials.TryGetValue(tutorialId, out registered)) return TutorialStatus.None;
        }
        // The tutorial's own answer is asked outside the lock: it is the flow's code, not ours.
        return registered.InProgress ? TutorialStatus.InProgress : TutorialStatus.WaitingForConditions;
    }

    public bool IsCompleted(string tutorialId)
    {
        lock (gate) return completedTutorials?.Contains(tutorialId) == true;
    }

    public bool WasStarted(string tutorialId)
    {
        lock (gate) return startedTutorials?.Contains(tutorialId) == true;
    }

    public bool IsInProgress(string tutorialId) => GetRegisteredTutorial(tutorialId) is { InProgress: true };

    public ITutorial? GetRegisteredTutorial(string tutorialId)
    {
        lock (gate) return registeredTutorials?.GetValueOrDefault(tutorialId);
    }

    public bool HasRegisteredTutorials()
    {
        lock (gate) return registeredTutorials is { Count: > 0 };
    }

    public List<string> GetRegisteredTutorials()
    {
        lock (gate) return registeredTutorials is null ? new List<string>() : registeredTutorials.Keys.ToList();
    }

    public List<string> GetStartedTutorials()
    {
        lock (gate) return startedTutorials?.Values ?? new List<string>();
    }

    public List<string> GetCompletedTutorials()
    {
        lock (gate) return completedTutorials?.Values ?? new List<string>();
    }

    /// <summary>The active tutorial, else the first started one not completed, else null. Any thread.</summary>
    public string? GetOngoingFtue()
    {
        lock (gate)
        {
            if (activeTutorialId is not null) return activeTutorialId;
            if (startedTutorials is null) return null;
            foreach (string id in startedTutorials.Values)
                if (!completedTutorials!.Contains(id)) return id;
            return null;
        }
    }

    /// <summary>Null before the service starts; else the started ids not completed, then the active id when set (even
    /// when listed already). A copy; any thread.</summary>
    public IEnumerable<string>? GetAllOngoingFtues()
    {
        lock (gate)
        {
            if (startedTutorials is null) return null;
            var ongoing = new List<string>();
            foreach (string id in startedTutorials.Values)
                if (!completedTutorials!.Contains(id)) ongoing.Add(id);
            if (activeTutorialId is not null) ongoing.Add(activeTutorialId);
            return ongoing;
        }
    }

    private bool IsRegistered(string tutorialId)
    {
        lock (gate) return registeredTutorials?.ContainsKey(tutorialId) == true;
    }

    /// <summary>Forgets the tutorial's start, or when it had none its completion; true when something was removed.</summary>
    public virtual bool ClearTutorialProgress(string tutorialId)
    {
        if (!IsPlaying) return false;
        lock (gate)
        {
            if (startedTutorials!.Remove(tutorialId)) return true;
            return completedTutorials!.Remove(tutorialId);
        }
    }

    public virtual void ClearAllTutorialsProgress()
    {
        if (!IsPlaying) return;
        lock (gate)
        {
            startedTutorials!.Clear();
            completedTutorials!.Clear();
        }
    }

    public void ToggleSkipTutorials(bool toggle)
    {
        if (IsPlaying) skipTutorials!.Value = toggle;
    }

    // The service plays once it has started; before that there are no sets to change.
    private bool IsPlaying => startedTutorials is not null && !IsDestroyed;
}
