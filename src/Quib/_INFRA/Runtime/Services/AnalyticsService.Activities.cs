using Engine;
namespace Tarvox.Tarvlib;

public partial class AnalyticsService
{
    private readonly Stack<(Activity Type, string? Name)> pushedActivities = new();
    private float currentActivityScreenTimeStart;
    private float currentActivityRealTimeStart;
    private float contextStartScreenTime;

    /// <summary>Name of the player's last action, or null.</summary>
    public string? LastAction { get; protected set; }

    /// <summary>The path of the last two activities, or null.</summary>
    public string? Last2ActivitiesPath { get; protected set; }

    /// <summary>The path of the last three activities, or null.</summary>
    public string? Last3ActivitiesPath { get; protected set; }

    /// <summary>The current context type, or null before the first context.</summary>
    public string? CurrContextType { get; protected set; }

    /// <summary>Id of the current context, or null before the first.</summary>
    public string? CurrContextId { get; protected set; }

    /// <summary>The current activity's type name, or null before the first activity.</summary>
    public string? CurrActivityType { get; protected set; }

    /// <summary>The current activity's name, or null.</summary>
    public string? CurrActivityName { get; protected set; }

    /// <summary>Id of the current activity, or null before the first.</summary>
    public string? CurrActivityId { get; protected set; }

    /// <summary>Unix milliseconds of the current activity's start; 0 before the first.</summary>
    public long CurrActivityTsMs { get; protected set; }

    /// <summary>Activity starts on this install before the current one.</summary>
    public int CurrActivityNum { get; protected set; }

    /// <summary>Event id of the last prepared "player_interaction" record. Written by beacon preparation.</summary>
    public string? LastPlayerInteractionEventId { get; set; }

    /// <summary>Kind of the busy operation in progress, or null.</summary>
    public string? BusyType { get; protected set; }

    /// <summary>Name of the busy operation in progress, or null.</summary>
    public string? BusyName { get; protected set; }

    /// <summary>The activity that was current when the busy mark was set, or null.</summary>
    public string? BusyActivity { get; protected set; }

    /// <summary>Real time of the busy mark, or null.</summary>
    public float? BusyStart { get; protected set; }

    /// <summary>Screen time since the current activity started. Any thread.</summary>
    public float CurrentActivityAgeScreenTime => ScreenTimeNow() - currentActivityScreenTimeStart;

    /// <summary>Real time since the current activity started. Any thread.</summary>
    public float CurrentActivityAgeRealTime => TimeUtils.RealtimeSinceStartup - currentActivityRealTimeStart;

    /// <summary>Screen time since the current context started. Any thread.</summary>
    public float CurrContextAgeScreenTime => ScreenTimeNow() - contextStartScreenTime;

    /// <summary>An activity's full name: "S-" + name for "GameScreen", "Play-" + name for "GamePlay", else the type.</summary>
    public static string? GetActivityFullName(string? type, string? activityName) => type switch
    {
        "GameScreen" => "S-" + activityName,
        "GamePlay" => "Play-" + activityName,
        _ => type,
    };

    /// <summary>The level description attached to error events while a level runs; null outside levels.</summary>
    public virtual object? GetLevelInfoForActivity() => null;

    /// <summary>Starts an activity; a new context replaces the current one. Main thread.</summary>
    public virtual void StartActivity(Activity type, int popCount, string? activityName = null, object? prevArgs = null,
        object? nextArgs = null, bool justPushed = false, string? startContextType = null, string? newContext = null,
        string? flavor = null)
    {
        float screenTime = ScreenTimeNow();
        if (newContext is not null)
        {
            CurrContextType = newContext;
            CurrContextId = StringUtils.GenGuid();
            contextStartScreenTime = screenTime;
        }
        if (!justPushed) pushedActivities.Clear();
        CurrActivityType = type.ToString();
        CurrActivityName = activityName;
        CurrActivityId = StringUtils.GenGuid();
        CurrActivityTsMs = TimeUtils.UnixTimeMs;
        currentActivityScreenTimeStart = screenTime;
        currentActivityRealTimeStart = TimeUtils.RealtimeSinceStartup;
    }

    /// <summary>Keeps the current activity and starts a new one. Main thread.</summary>
    public virtual void PushActivity(Activity type, string? activityName = null, object? args = null)
    {
        if (StartActivityDisabledScope.Active) return;
        if (Enum.TryParse(CurrActivityType, out Activity current)) pushedActivities.Push((current, CurrActivityName));
        StartActivity(type, 0, activityName, args, justPushed: true);
    }

    /// <summary>Ends the current activity and restarts the one pushed before it. Main thread.</summary>
    public virtual void PopActivity(bool fromFocus = false, bool newSession = false, bool startPopedActivity = true)
    {
        if (!pushedActivities.TryPop(out var previous))
        {
            if (!fromFocus) TA.Warn("activities_stack", "PopActivity with no pushed activity");
            return;
        }
        if (startPopedActivity) StartActivity(previous.Type, 1, previous.Name, justPushed: true);
    }

    /// <summary>Records the player's action by name. Main thread.</summary>
    public virtual void Action(string actionName, bool ignoreBusy = false) => LastAction = actionName;

    private static float ScreenTimeNow() => TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun() ?? 0f;
}
