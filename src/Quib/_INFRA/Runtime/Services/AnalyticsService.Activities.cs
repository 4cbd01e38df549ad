using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The player's path: activities (stacked while interrupted), contexts, the last action, the busy mark and
/// interactions. Main thread; the beacon worker only reads the fields, which are replaced as whole values.
/// </summary>
public partial class AnalyticsService
{
    private TActivity? currActivity;
    private readonly Stack<TActivity> activitiesStack = new();
    private readonly Dictionary<string, int> activityCounts = new();
    private PrevActivity? prevPrevObj, prevPrevPrevObj;
    private float currentActivityRealTimeStart, currentActivityScreenTimeStart, contextStartScreenTime;
    private string? lastActionBeforeBusy;
    private float timeOfLastAction;
    private InteractionData? lastInteractionData;
    private float lastInteractionTime;
    private int interactionNumInCurrActivity;

    /// <summary>Raised after every activity change. Main thread.</summary>
    public event Action? ActivityChanged;

    /// <summary>Name of the player's last action, or null.</summary>
    public string? LastAction { get; protected set; }

    /// <summary>"context: activity --[action]--> context: activity" of the last change, or null before it.</summary>
    public string? Last2ActivitiesPath { get; protected set; }

    /// <summary>The same path with the activity before, or null before the first change.</summary>
    public string? Last3ActivitiesPath { get; protected set; }

    public string? CurrContextType { get; protected set; }
    public string? CurrContextId { get; protected set; }

    /// <summary>The current activity's type name, or null before the first activity.</summary>
    public string? CurrActivityType { get; protected set; }

    public string? CurrActivityName { get; protected set; }
    public string? CurrActivityId { get; protected set; }

    /// <summary>Unix milliseconds of the current activity's start; 0 before the first.</summary>
    public long CurrActivityTsMs { get; protected set; }

    /// <summary>Activity starts on this install before the current one.</summary>
    public int CurrActivityNum { get; protected set; }

    /// <summary>Event id of the last prepared "player_interaction" record. Written by beacon preparation.</summary>
    public string? LastPlayerInteractionEventId { get; set; }

    public string? BusyType { get; protected set; }
    public string? BusyName { get; protected set; }

    /// <summary>The activity that was current when the busy mark was set.</summary>
    public string? BusyActivity { get; protected set; }

    /// <summary>Real time of the busy mark, or null.</summary>
    public float? BusyStart { get; protected set; }

    /// <summary>The current activity's full name, or null before the first.</summary>
    public string? CurrActivityTypeAndName => currActivity?.FullName;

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

    /// <summary>
    /// Ends the current activity and starts a new one, sending "player_activity" with both and the two changes before.
    /// A fresh start (not <paramref name="justPushed"/>) drops stacked activities. A failure is reported and the change
    /// stops where it failed. Main thread.
    /// </summary>
    [MainThreadOnly]
    public virtual void StartActivity(Activity type, int popCount, string? activityName = null, object? prevArgs = null,
        object? nextArgs = null, bool justPushed = false, string? startContextType = null, string? newContext = null,
        string? flavor = null)
    {
        try
        {
            if (StartActivityDisabledScope.Active)
            {
                Log.Info($"ignoring player_activity since StartActivityDisabledScope.Count > 0: {type}-{activityName}");
                return;
            }
            float contextAge = CurrContextAgeScreenTime;
            if (!string.IsNullOrEmpty(newContext)) StartContext(newContext);
            if (type != Activity.InitInfra && ProfilingUtils.NonOverlappingSectionsCount > 0 && ProfilingUtils.NonOverlappingEnabled)
            {
                ProfilingUtils.MarkNonOverlappingSectionStart("END");
                prevArgs = new StartupProfiling(ProfilingUtils.GetAndResetNonOverlappingSectionStart());
            }
            DropStack(type, activityName, justPushed);

            string? lastAction = LastAction;
            LastAction = null;
            if (type != Activity.NoFocus && currActivity?.Type != Activity.NoFocus && lastActionBeforeBusy is not null)
            {
                lastAction = lastActionBeforeBusy;
                lastActionBeforeBusy = null;
            }
            PersistActionInfo("");
            interactionNumInCurrActivity = 0;

            float startRealTime = TimeUtils.RealtimeSinceStartup;
            float startScreenTime = ScreenTimeNow();
            if (currActivity is null)
            {
                // The first change reports the engine's start, from the process start to the framework clock's start.
                startRealTime = TimeUtils.StartTime;
                currActivity = CreateActivity(Activity.InitEngine, startContextType ?? CurrContextType, 0f, 0f, 0, null, flavor);
            }
            currentActivityRealTimeStart = startRealTime;
            currentActivityScreenTimeStart = startScreenTime;
            TActivity next = CreateActivity(type, startContextType ?? CurrContextType, startRealTime, startScreenTime, popCount,
                activityName, flavor);

            CurrActivityType = ActivityName(type);
            string? oldActivityId = CurrActivityId;
            CurrActivityName = activityName;
            CurrActivityId = StringUtils.GenGuid();
            CurrActivityTsMs = TimeUtils.UnixTimeMs;
            CurrActivityNum = LifetimeStarts();

            activityCounts[next.FullName] = activityCounts.GetValueOrDefault(next.FullName, 1) + 1;
            LifetimeActivityCounts?.SetValue(next.FullName, LifetimeActivityCounts.GetValue(next.FullName).NextCount());
            if (popCount == 0) LifetimeActivityStartNum?.SetValue(next.FullName, LifetimeActivityStartNum.GetValue(next.FullName).NextCount());
            next.LifetimeStartNum = LifetimeActivityStartNum?.GetValue(next.FullName) ?? popCount;

            EndActivity(currActivity, next, startRealTime, startScreenTime, lastAction, prevArgs, nextArgs, contextAge, oldActivityId);
            currActivity = next;

            TServices.Get<ICrashlyticsService>(false)?.RemoteDiagnostics?.SetKey("activity", Last2ActivitiesPath ?? "");
            ActivityChanged?.Invoke();
        }
        catch (Exception e)
        {
            TA.Exception(e);
        }
    }

    // Step 15 of a change: the records of the ending and the starting activity, the paths, the event and the totals.
    private void EndActivity(TActivity cur, TActivity next, float startRealTime, float startScreenTime, string? lastAction,
        object? prevArgs, object? nextArgs, float contextAge, string? curId)
    {
        int frames = TimeUtils.FrameCount - cur.Frame;
        bool noSession = cur.Type == Activity.NoSession;
        float durationRt = noSession ? 0f : startRealTime - cur.StartRealTime;
        float duration = noSession ? 0f : startScreenTime - cur.StartScreenTime;
        FPSService? fps = TServices.Get<FPSService>(false).OrNull();
        var prev = new PrevActivity
        {
            context = cur.StartContextType,
            type = ActivityName(cur.Type),
            name = cur.Name,
            full_name = cur.FullName,
            flavor = cur.Flavor,
            last_action = string.IsNullOrEmpty(lastAction) ? "-" : lastAction,
            last_action_age = lastAction is null ? null : RoundHalfEven3(TimeUtils.RealtimeSinceStartup - timeOfLastAction),
            start_rt = cur.StartRealTime,
            duration_rt = durationRt,
            start = cur.StartScreenTime,
            duration = duration,
            handheld_duration = _gyroAnalytics?.GetScreenTimeInHandHeld(),
            count = cur.Count,
            frames = frames,
            args = prevArgs,
            context_age = contextAge,
            frames_30 = fps?.framesUnder_30,
            frames_20 = fps?.framesUnder_20,
            frames_10 = fps?.framesUnder_10,
            frames_1 = fps?.framesUnder_1,
            frames_0_1 = fps?.framesUnder_0_1,
            critical_dur = fps?.criticalDuration,
            lifetime_count = cur.LifetimeCount,
            lifetime_start_n = cur.LifetimeStartNum,
            lifetime_duration_rt = durationRt + cur.LifetimeDurationRealTime,
            lifetime_duration = duration + cur.LifetimeDurationScreenTime,
            lifetime_frames = frames + cur.LifetimeFrames,
            id = curId,
            last_action_event_id = LastPlayerInteractionEventId,
            pop_cnt = cur.PopCount,
            level = GetLevelInfoForActivity(),
            memory = FlushMemory(),
            perf = ProfilingUtils.FlushProfilingStats(),
            metrics = new Metrics(MonitoringUtils.FlushCounters(), MonitoringUtils.FlushGauges()),
        };
        LastPlayerInteractionEventId = null;
        _gyroAnalytics?.ActivityChanged();
        var nextRecord = new NextActivity(next.StartContextType, ActivityName(next.Type), next.Name, next.FullName, next.Flavor,
            nextArgs, next.StartRealTime, next.StartScreenTime, next.Count, next.LifetimeCount, next.LifetimeStartNum, next.PopCount);

        // Each statistics block goes out once, with the change that flushed it; the records already sent keep theirs.
        if (prevPrevObj is not null) prevPrevObj = prevPrevObj with { memory = null, perf = null, metrics = null };
        if (prevPrevPrevObj is not null) prevPrevPrevObj = prevPrevPrevObj with { memory = null, perf = null, metrics = null };

        string last2 = prev.context + ": " + prev.full_name + " --" + ActionArrow(prev.last_action) + "--> "
            + nextRecord.context + ": " + nextRecord.full_name;
        Last2ActivitiesPath = last2;
        Last3ActivitiesPath = prevPrevObj is { } pp
            ? pp.context + ": " + pp.full_name + " --" + ActionArrow(pp.last_action) + "--> " + last2
            : last2;

        if (prev.duration_rt < 0.1f && !DoubleActivityIgnoreScope.Active
            && prev.type is not (TAConstsBase.NoFocus or TAConstsBase.NoSession) && nextRecord.type != TAConstsBase.NoFocus
            && prev.last_action is not (TAConstsBase.auto or TAConstsBase.ad_load_failed)
            && prevPrevObj?.last_action != TAConstsBase.ad_load_failed
            && prev.last_action.StartsWith(TAConstsBase.os_prefix, StringComparison.Ordinal))
            TA.Warn("double_activity", "double player_activity with a short time period " + Last3ActivitiesPath);

        TA.Player_Activity(new ActivityChange(prev, nextRecord, prevPrevObj, prevPrevPrevObj), last2);
        PersistBreadcrumbs(prevPrevObj is { } p2 ? p2.context + ": " + p2.full_name : null, prevPrevObj?.last_action,
            prev.context + ": " + prev.full_name, prev.last_action, nextRecord.context + ": " + nextRecord.full_name, prev.id);
        prevPrevPrevObj = prevPrevObj;
        prevPrevObj = prev;
        fps?.ResetFrameCountStats();

        LifetimeActivityDuration?.SetValue(cur.FullName, LifetimeActivityDuration.GetValue(cur.FullName) + durationRt);
        LifetimeActivityScreenTimeDuration?.SetValue(cur.FullName, LifetimeActivityScreenTimeDuration.GetValue(cur.FullName) + duration);
        LifetimeActivityFrames?.SetValue(cur.FullName, LifetimeActivityFrames.GetValue(cur.FullName) + frames);
    }

    /// <summary>A new activity record with this run's and this install's counts of its full name. Main thread.</summary>
    [MainThreadOnly]
    public TActivity CreateActivity(Activity type, string? contextType, float startRealTime, float startScreenTime, int popCount,
        string? activityName, string? flavor)
    {
        string fullName = GetActivityFullName(ActivityName(type), activityName) ?? "";
        if (!activityCounts.TryGetValue(fullName, out int count)) activityCounts[fullName] = count = 1;
        return new TActivity
        {
            Type = type,
            Name = activityName,
            FullName = fullName,
            Flavor = flavor,
            StartRealTime = startRealTime,
            StartScreenTime = startScreenTime,
            Frame = TimeUtils.FrameCount,
            Count = count,
            LifetimeCount = LifetimeActivityCounts?.GetValue(fullName) ?? count,
            LifetimeDurationRealTime = LifetimeActivityDuration?.GetValue(fullName) ?? 0f,
            LifetimeDurationScreenTime = LifetimeActivityScreenTimeDuration?.GetValue(fullName) ?? 0f,
            LifetimeFrames = LifetimeActivityFrames?.GetValue(fullName) ?? 0,
            StartContextType = contextType,
            PopCount = popCount,
        };
    }

    /// <summary>Starts a context unless it is the current one. Main thread.</summary>
    [MainThreadOnly]
    public void StartContext(string contextType)
    {
        if (contextType == CurrContextType) return;
        CurrContextId = StringUtils.GenGuid();
        CurrContextType = contextType;
        contextStartScreenTime = ScreenTimeNow();
    }

    /// <summary>Keeps the current activity on the stack and starts a new one (its args go out as the ending one's).
    /// Main thread.</summary>
    [MainThreadOnly]
    public virtual void PushActivity(Activity type, string? activityName = null, object? args = null)
    {
        if (StartActivityDisabledScope.Active) return;
        if (currActivity is not null) activitiesStack.Push(currActivity);
        StartActivity(type, 0, activityName, args, null, justPushed: true);
    }

    /// <summary>
    /// Restarts the activity pushed last. On a new session the time without focus is reported as a NoSession
    /// activity of no duration. An empty stack is a warning, except for focus handling. Main thread.
    /// </summary>
    [MainThreadOnly]
    public virtual void PopActivity(bool fromFocus = false, bool newSession = false, bool startPopedActivity = true)
    {
        if (!activitiesStack.TryPop(out TActivity? popped))
        {
            if (!fromFocus) TA.Warn("activities_stack", "Trying to pop an activity when the stack is empty");
            return;
        }
        if (!startPopedActivity) return;
        if (newSession)
        {
            if (currActivity is null)
                TA.Error("activities_stack", "Expected to have _currActivity in PopActivity but it's null");
            else if (currActivity.Type == Activity.NoFocus)
                currActivity = CreateActivity(Activity.NoSession, currActivity.StartContextType, currActivity.StartRealTime,
                    currActivity.StartScreenTime, 0, null, currActivity.Flavor);
            else
                TA.Error("activities_stack",
                    $"Expected to have _currActivity.Type == NoFocus when newSession == true, in PopActivity but it's: {currActivity.Type}");
        }
        StartActivity(popped.Type, popped.PopCount + 1, popped.Name, null, null, justPushed: true, popped.StartContextType);
    }

    /// <summary>Records the player's action. A focus loss or pause within a second of another action is the same
    /// gesture and is ignored. Main thread.</summary>
    [MainThreadOnly]
    public virtual void Action(string actionName, bool ignoreBusy = false)
    {
        float now = TimeUtils.RealtimeSinceStartup;
        if (!string.IsNullOrEmpty(LastAction) && actionName is TAConstsBase.os_pause or TAConstsBase.os_lose_focus
            && now - timeOfLastAction < 1.0f)
            return;
        if (ignoreBusy || TServices.Get<WindowService>(false).OrNull() is { IsBusyOrTransitionOpen: false })
            lastActionBeforeBusy = actionName;
        LastAction = actionName;
        timeOfLastAction = now;
    }

    /// <summary>
    /// Sends "player_interaction" for an interaction the facade built: numbered within the activity and counted over
    /// the install's life under a plain prefs key. The interaction becomes the last action. Main thread.
    /// </summary>
    [MainThreadOnly]
    public virtual void Interaction(InteractionData inter)
    {
        float now = TimeUtils.RealtimeSinceStartup;
        if (lastInteractionData is { } last && now - lastInteractionTime < 0.1f && last.area != "os" && inter.area != "os"
            && (last.area != inter.area || last.intent != inter.intent))
            TA.Warn("double interaction", "double player_interaction: prev: [" + last.area + "-" + last.intent + "], current: ["
                + inter.area + "-" + inter.intent + "] in [" + CurrActivityTypeAndName + "]");
        inter.prev_activity = prevPrevObj?.full_name;
        lastInteractionTime = now;
        lastInteractionData = inter;
        inter.it_idx = interactionNumInCurrActivity++;

        string counterKey = "pa_" + inter.activity + "_" + inter.area + "_" + inter.intent + "_" + inter.GetInfo();
        int cumulative = TarvoxPrefs.GetInt(counterKey);
        TarvoxPrefs.SetInt(counterKey, cumulative.NextCount());
        inter.it_cum_cnt = cumulative;
        inter.activity_n = (currActivity?.Count ?? 1) - 1;

        TA.Player_Interaction(inter, inter.area + "-" + inter.intent);
        Action(inter.area + "-" + inter.intent);
        PersistActionInfo(counterKey, withInstallAge: true);
    }

    /// <summary>Marks the player busy (a busy scope or a transition). Main thread.</summary>
    [MainThreadOnly]
    public void MarkBusy(string busyType, string busyName)
    {
        BusyType = busyType;
        BusyName = busyName;
        BusyActivity = CurrActivityTypeAndName;
        BusyStart = TimeUtils.RealtimeSinceStartup;
        PersistBusy(busyType + ": " + busyName);
    }

    /// <summary>Clears the busy mark. Main thread.</summary>
    [MainThreadOnly]
    public void UnMarkBusy()
    {
        BusyType = BusyName = BusyActivity = null;
        BusyStart = null;
        PersistBusy("");
    }

    /// <summary>The level the player is in, as the game describes it; null outside levels or when it cannot be told.
    /// Any thread.</summary>
    [NotMainThreadOnly]
    public virtual object? GetLevelInfoForActivity()
    {
        try
        {
            // Outside levels the game leaves the record empty.
            return InvokeLevelDataNeeded() is { } info && (info.LevelId is not null || info.LevelName is not null)
                ? new LevelDescription(info.LevelId, info.LevelName, info.CreatingUserId, info.CreatingUserName, info.RunState,
                    info.GameMode, info.LevelType)
                : null;
        }
        catch (Exception e)
        {
            TA.Exception(e);
            return null;
        }
    }

    /// <summary>Forgets the last input and its screen time (after a recovery from trouble). Main thread.</summary>
    [MainThreadOnly]
    public void ForgetLastInput()
    {
        LastInput = null;
        LastInputScreenTime = null;
    }

    // A fresh start drops the stacked activities; it is worth a warning unless the app was only without focus.
    private void DropStack(Activity type, string? activityName, bool justPushed)
    {
        if (activitiesStack.Count == 0 || justPushed) return;
        string stacked = string.Join(", ", activitiesStack.Reverse().Select(a => ActivityName(a.Type) + "-" + a.Name));
        activitiesStack.Clear();
        if (currActivity?.Type != Activity.NoFocus)
            Log.Warning($"new player_activity {ActivityName(type)}-{activityName} is interrupting a stacked activity. curr activity: "
                + $"{(currActivity is null ? null : ActivityName(currActivity.Type))}-{currActivity?.Name}. stack: " + stacked);
    }

    private object? FlushMemory()
    {
        if (TServices.Get<ConfigService>(false).OrNull()?.ConfigBase.memory_profiling != true) return null;
        return TServices.Get<ProfilingService>(false).OrNull()?.GetMemoryStats();
    }

    // Activity starts on this install so far: every lifetime count holds one more than its starts.
    private int LifetimeStarts()
    {
        if (LifetimeActivityCounts is null) return 0;
        int sum = 0;
        foreach (KeyValuePair<string, int> entry in LifetimeActivityCounts.KeyValuePairs) sum += entry.Value - 1;
        return sum;
    }

    private static string ActionArrow(string? action) => string.IsNullOrEmpty(action) || action == "-" ? "" : "[" + action + "]";

    // Seconds to 3 decimals, a tie going to the even digit, taken on the decimal value the float shows.
    private static float RoundHalfEven3(float seconds) => (float)Math.Round((decimal)seconds, 3, MidpointRounding.ToEven);

    private static readonly string[] ActivityNames = Enum.GetNames<Activity>();

    private static string ActivityName(Activity type) => (int)type >= 0 && (int)type < ActivityNames.Length ? ActivityNames[(int)type] : type.ToString();

    private static float ScreenTimeNow() => TServices.Get<SessionService>(false).OrNull()?.ScreenTimeInThisRun() ?? 0f;
}
