namespace Tarvox.Tarvlib;

/// <summary>
/// The analytics service: takes the raw events of <see cref="TA"/>, fills their common fields and hands them to
/// the beacon pipeline, and keeps the player's last action and activities.
/// </summary>
public class AnalyticsService : ServiceBase
{
    /// <summary>Name of the player's last action, or null.</summary>
    public string? LastAction { get; protected set; }

    /// <summary>The path of the last two activities, or null.</summary>
    public string? Last2ActivitiesPath { get; protected set; }

    /// <summary>Takes one raw event from <see cref="TA.Beacon"/>. Any thread.</summary>
    public virtual void Beacon(BeaconToPrep beacon) { }

    /// <summary>The level description attached to error events while a level runs; null outside levels.</summary>
    public virtual object? GetLevelInfoForActivity() => null;

    /// <summary>Counts one use of a named input.</summary>
    public virtual void MarkInput(string input) { }
}
