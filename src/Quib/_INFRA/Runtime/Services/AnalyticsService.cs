using Engine;
using System.Collections.Concurrent;
using Com.Tarvox.Client.RemoteConfig;

namespace Tarvox.Tarvlib;

/// <summary>
/// The analytics service: takes the raw events of <see cref="TA"/>, fills their common fields and hands them to
/// the beacon pipeline, and keeps the player's last action and activities.
/// </summary>
public partial class AnalyticsService : ServiceBase
{
    /// <summary>Switches the remote-configuration request on; nothing sets it.</summary>
    public static bool TRCEnabled;

    /// <summary>Configuration hands over its experiments only after the remote answer; off in this system.</summary>
    public static bool ExperimentsAfterRemoteConfigReady;

    /// <summary>The remote source of each key's value, as earlier answers named it. Written by the request's worker,
    /// read by configuration: any thread.</summary>
    public static readonly ConcurrentDictionary<string, string> sources = new();

    private volatile ExperimentsDescriptor? _currExperiments;
    private volatile Dictionary<string, object?>? beaconIndividualsExperiments;

    /// <summary>Names of the events handed on in this run. Any thread.</summary>
    public readonly ConcurrentSet<string> sentBeacons = new();

    /// <summary>Name of the player's last action, or null.</summary>
    public string? LastAction { get; protected set; }

    /// <summary>The path of the last two activities, or null.</summary>
    public string? Last2ActivitiesPath { get; protected set; }

    /// <summary>The run number of install identity; -1 while it is not known.</summary>
    public int run_num => TServices.Get<InfraLogicService>(false).OrNull()?.CurrentRunNumber ?? -1;

    /// <summary>The last experiments configuration handed over; writing it rebuilds
    /// <see cref="BeaconIndividualsExperiments"/>.</summary>
    public ExperimentsDescriptor? CurrExperiments
    {
        get => _currExperiments;
        set
        {
            _currExperiments = value;
            if (value?.ExperimentValues is null)
            {
                beaconIndividualsExperiments = null;
                return;
            }
            // Built whole and then published, so a beacon prepared meanwhile sees the old map or the complete new one.
            var map = new Dictionary<string, object?>(value.ExperimentValues);
            if (value.ExperimentTypes is not null) map["_types"] = value.ExperimentTypes;
            if (value.Meta is not null) map["_meta"] = value.Meta;
            beaconIndividualsExperiments = map;
        }
    }

    /// <summary>The experiments every beacon carries; null until configuration hands them over. Never changed after it
    /// is published.</summary>
    public IReadOnlyDictionary<string, object?>? BeaconIndividualsExperiments => beaconIndividualsExperiments;

    /// <summary>The current context type, or null before the first context.</summary>
    public string? CurrContextType { get; protected set; }

    /// <summary>The current activity's type name, or null before the first activity.</summary>
    public string? CurrActivityType { get; protected set; }

    /// <summary>The current activity's name, or null.</summary>
    public string? CurrActivityName { get; protected set; }

    /// <summary>Name of the busy operation in progress, or null.</summary>
    public string? BusyName { get; protected set; }

    /// <summary>An activity's full name: "S-" + name for "GameScreen", "Play-" + name for "GamePlay", else the type.</summary>
    public static string? GetActivityFullName(string? type, string? activityName) => type switch
    {
        "GameScreen" => "S-" + activityName,
        "GamePlay" => "Play-" + activityName,
        _ => type,
    };

    protected internal override void PreInit()
    {
        base.PreInit();
        TrcSourcesState = new DictStateProperty<string, string>("trc_sources", this);
    }

    /// <summary>Takes one raw event from <see cref="TA.Beacon"/>. Any thread.</summary>
    public virtual void Beacon(BeaconToPrep beacon) => sentBeacons.Add(beacon.Name);

    /// <summary>Takes the experiments from configuration; with <paramref name="sendBeacon"/> also reports them in
    /// "app_ab_tests". Main thread.</summary>
    public virtual void UpdateExperiments(bool sendBeacon, ExperimentsDescriptor exps)
    {
        CurrExperiments = exps;
        if (sendBeacon) TA.App_ABTests(exps);
    }

    /// <summary>The level description attached to error events while a level runs; null outside levels.</summary>
    public virtual object? GetLevelInfoForActivity() => null;

    /// <summary>Counts one use of a named input.</summary>
    public virtual void MarkInput(string input) { }

    private readonly Stack<(Activity Type, string? Name)> pushedActivities = new();

    /// <summary>Asks its listeners (the game) to fill the level data of level events and error events. Any thread.</summary>
    public event Action<LevelDataInfo>? LevelDataNeeded;

    /// <summary>A record filled by the <see cref="LevelDataNeeded"/> listeners; a failing listener is reported and the
    /// record comes back as far as it was filled. Any thread.</summary>
    public LevelDataInfo InvokeLevelDataNeeded()
    {
        var info = new LevelDataInfo();
        Action<LevelDataInfo>? listeners = LevelDataNeeded;
        if (listeners is null) return info;
        foreach (Action<LevelDataInfo> listener in listeners.GetInvocationList().Cast<Action<LevelDataInfo>>())
        {
            try { listener(info); }
            catch (Exception e) { TA.Exception(nameof(AnalyticsService) + "." + nameof(InvokeLevelDataNeeded), e); }
        }
        return info;
    }

    /// <summary>Run once by the bootstrap when the service is safe: the framework's start activity.</summary>
    public virtual void StartOfAnalytics() => TA.StartActivity(Activity.InitInfra, context: "init", action: "init");

    /// <summary>Starts an activity; a new context replaces the current one. Main thread.</summary>
    public virtual void StartActivity(Activity type, int popCount, string? activityName = null, object? prevArgs = null,
        object? nextArgs = null, bool justPushed = false, string? startContextType = null, string? newContext = null,
        string? flavor = null)
    {
        if (newContext is not null) CurrContextType = newContext;
        if (!justPushed) pushedActivities.Clear();
        CurrActivityType = type.ToString();
        CurrActivityName = activityName;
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
}
