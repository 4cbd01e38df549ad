using _Quib.Scripts;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>
/// One run of the game on a headless host over a data folder that <see cref="Restart"/> keeps (the old host saves
/// its prefs store, as a normal exit does). The game's statics start empty in every run; the analytics service stands
/// alone, so events wait in the facade's early queue, where <see cref="Events"/> reads them.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private FrameworkTestScope scope;
    private readonly bool analytics;
    private readonly string? assets;

    /// <param name="analytics">Whether the world brings an analytics service of its own (not when the bootstrap scene
    /// starts the real services).</param>
    /// <param name="assets">Another assets folder (a copy a test damages); null: the shipped one.</param>
    public GameWorld(string? folder = null, int seed = 1, bool analytics = true, string? assets = null)
    {
        this.analytics = analytics;
        this.assets = assets;
        Folder = folder ?? TestDataFolder.NewFolder();
        scope = NewScope(seed);
    }

    public string Folder { get; }

    public Host Host => scope.Host;

    public RecordingLogHandler Logs => scope.Logs;

    /// <summary>Ends this run and starts the next on the same folder.</summary>
    public void Restart(int seed = 2)
    {
        scope.Dispose();
        scope = NewScope(seed);
    }

    public BeaconToPrep[] Events(string? name = null) => TA.PeekEarlyBeacons().Where(b => name is null || b.Name == name).ToArray();

    /// <summary>The "ta_warn" messages reported so far.</summary>
    public string[] Warnings() => Events("ta_warn").Select(b => ((TA.ReportData)b.Data!).msg).ToArray();

    /// <summary>A level asset of a scene that exists (the assets folder's "Level-1") unless named otherwise.</summary>
    public static LevelDataAsset Level(string displayName, string sceneName = "Level-1", int coinsTotal = 10, bool health = false)
        => new() { displayName = displayName, sceneName = sceneName, coinsTotal = coinsTotal, isHealthRelevant = health };

    /// <summary>Game data set up by <paramref name="set"/>, on an object of the active scene (not started yet).</summary>
    public GameData NewGameData(Action<GameData>? set = null)
    {
        var data = new GameObject("Game Data").AddComponent<GameData>();
        set?.Invoke(data);
        return data;
    }

    private FrameworkTestScope NewScope(int seed)
    {
        var next = new FrameworkTestScope(options: new HostOptions { DataDirectory = Folder, RandomSeed = seed, AssetsRoot = assets });
        // Level events go out only once the analytics service stands; without configuration and beacons every event
        // then waits in the early queue.
        if (analytics) ServicesScene.Create(next.Host.Scenes.PersistentScene, typeof(RecordingAnalyticsService));
        return next;
    }

    public void Dispose()
    {
        scope.Dispose();
    }
}
