using _Quib.Scripts;
using Engine;
using Quib.PlayThrough;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>
/// Every level of every preset, with both character presets, played headless from the bootstrap through the lobby's
/// play button, each level to its won summary and on with its next button, and home after the last; the input of each
/// segment is replayed at the fixed step from the scripts under inputs/ (written by tools/LevelRecorder). Each
/// play-through runs in a load context of its own (<see cref="OwnLoadContext"/>), so that they run side by side, and
/// beside the tests that share the process's statics.
/// </summary>
[Collection(nameof(PlayThroughTests))]
public sealed class PlayThroughTests(PlayThroughTests.Runs runs) : IClassFixture<PlayThroughTests.Runs>
{
    internal static readonly string Inputs = Path.Combine(AppContext.BaseDirectory, "game", "playthrough", "inputs");

    /// <summary>Every shipped play-through: each level preset (the boss levels come with "boss_first") with each
    /// character preset.</summary>
    public static TheoryData<string, string> Shipped()
    {
        var all = new TheoryData<string, string>();
        foreach (string preset in new[] { "floating_island", "floating_islands2", "jimbori", "boss_first" })
            foreach (string character in new[] { "new_2", "higher" })
                all.Add(preset, character);
        return all;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public Task EveryLevelOfThePreset_IsWon_AndTheGameGoesHome(string preset, string character) => runs.Of(preset, character);

    /// <summary>Every shipped play-through started at once, a few at a time (each holds a game's worth of memory).</summary>
    public sealed class Runs
    {
        private readonly SemaphoreSlim gate = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
        private readonly Dictionary<(string, string), Task> started = new();

        public Runs()
        {
            foreach (object[] c in Shipped())
            {
                (string preset, string character) = ((string)c[0], (string)c[1]);
                started[(preset, character)] = Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try { OwnLoadContext.Run(typeof(PlayThroughTests), nameof(Play), preset, character); }
                    finally { gate.Release(); }
                });
            }
        }

        public Task Of(string preset, string character) => started[(preset, character)];
    }

    private static void Play(string preset, string character)
    {
        using var world = new GameWorld();
        var stepper = new SegmentStepper(world.Host);
        var game = new PlayThroughGame(world.Host, stepper);
        game.Boot(preset, character);
        _ = new SegmentInputPlayer(stepper, Inputs, character);
        string[] expected = GameData.instance!.allLevelOrders.Single(p => p.presetName == preset).sceneNames.ToArray();
        Assert.Equal(expected, GameData.instance.allLevelData.Select(l => l.sceneName));
        float jumpSpeed = GameData.instance.allCharacterParameters.Single(p => p.id == character).jumpSpeed;

        var segmentsPlayed = new List<string>();
        stepper.SegmentStarted += (scene, index) =>
        {
            segmentsPlayed.Add($"{scene}/{index + 1}");
            Assert.Equal(jumpSpeed, world.Host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!.jumpSpeed);
        };
        List<string> cameraInside = WatchCameraClearance(world.Host, stepper);
        // Where health counts the hearts are up to the summary (one per health point left).
        var heartsAtTheEnd = new Dictionary<string, (int Shown, int Health)>();
        List<string> won = game.PlayAll(scene =>
        {
            if (PlayerData.currentLevel is not { isHealthRelevant: true }) return;
            var hud = world.Host.Scenes.FindFirst<GameHUD>()!;
            heartsAtTheEnd[scene] = (hud.HeartCount, world.Host.Scenes.FindFirst<CharacterCollisionController>()!.currentHealth);
        });

        Assert.Equal(expected, won);
        Assert.Equal(GameData.LobbySceneName, world.Host.Scenes.ActiveScene.Name);
        Assert.Equal(expected.Sum(SegmentCount), segmentsPlayed.Count);
        foreach (string scene in expected.Distinct())
            Assert.InRange(PlayerData.GetBestTimeOfLevelInSeconds(scene), 1, 5 * 60);
        Assert.True(PlayerData.GetCoins() > 0, "no coin collected");
        Assert.NotEmpty(heartsAtTheEnd);
        Assert.All(heartsAtTheEnd, h => Assert.True(h.Value.Shown > 0 && h.Value.Shown == h.Value.Health, $"{h.Key}: {h.Value}"));
        if (preset == "boss_first")
        {
            Assert.Contains("Boss-1", heartsAtTheEnd.Keys);
            Assert.Contains("Boss-2", heartsAtTheEnd.Keys);
        }
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
        Assert.Empty(cameraInside);
    }

    /// <summary>Before every step of play: notes each frame whose camera near plane lies inside scenery (the level's
    /// geometry and decor, the water), at most once per level and renderer.</summary>
    internal static List<string> WatchCameraClearance(Host host, SegmentStepper stepper)
    {
        var found = new List<string>();
        var seen = new HashSet<string>();
        LayerMask scenery = LayerMask.FromNames("Default", "Ledge"), water = LayerMask.FromNames("Water");
        stepper.BeforeStep += step =>
        {
            if (host.MainCamera?.GetComponentInParent<QuibberAdvancedWalkerController>() is not { } character) return;
            if (CameraNearPlane.FirstHolding(host, character.Transform, scenery, water) is not { } inside) return;
            string scene = host.Scenes.ActiveScene.Name;
            if (seen.Add($"{scene}/{inside.GameObject.Name}"))
                found.Add($"{scene} segment {SegmentsManager.Instance?.currentSegmentId + 1} step {step}: camera at {host.MainCamera.Transform.Position} inside '{inside.GameObject.Name}' (under '{inside.Transform.Parent?.GameObject.Name}')");
        };
        return found;
    }

    private static int SegmentCount(string scene) => Directory.GetFiles(Path.Combine(Inputs, "new_2", scene), "Segment-*.json").Length;
}
