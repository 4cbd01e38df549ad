using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Benchmarks.Game;

/// <summary>
/// Headless play on the playground: one operation is 60 s of game time, 3,000 frames of one 0.02 s physics step
/// each. The script visits seven stations for 10 s each (running over the start island's coins, riding the speed
/// lane, the turntable, the wind tunnel, the tilting boards, a moving platform, and swinging on the first rope,
/// caught again after each jump off it), with the world's rides, spins
/// and gusts running the whole time. Real time divided by the mean is how much faster than real time the game
/// simulates (the goal is 200 or more). "Riding" plays the same stations without jumps and without the puffs that
/// landings spawn (each station starts with a drop): its allocated column is what the steps themselves allocate.
/// </summary>
[MemoryDiagnoser]
public class PlaygroundPlayBenchmarks
{
    public const int StepsPerMinute = 3000;
    private const float Dt = 0.02f;
    private const int StationFrames = 500;

    // Where each station starts and which way the character then runs (none: it stands and rides).
    private static readonly (Vector3 At, Key Run)[] Stations =
    [
        (new Vector3(0, 1, -5), Key.W),
        (new Vector3(0, 1, 9), Key.None),
        (new Vector3(14.5f, 1.5f, 27), Key.None),
        (new Vector3(3, 1, 29.6f), Key.None),
        (new Vector3(-6, 1, 27), Key.A),
        (new Vector3(-3, 1.5f, 38), Key.None),
        (RopeStation, Key.W),
    ];

    // Beside the first rope's fifth part, in the air.
    private static readonly Vector3 RopeStation = new(-12.5f, 4.5f, -2f);
    private Transform ropePart = null!;

    private Host host = null!;
    private ScriptedInput input = null!;
    private int frame;
    private QuibberAdvancedWalkerController controller = null!;
    private Rigidbody body = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        _ = typeof(QuibberAdvancedWalkerController).Assembly;
        host = new Host();
        input = (ScriptedInput)host.Input.Source!;
        host.LoadFirstScene("Playground");
        controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        body = controller.GetComponent<Rigidbody>()!;
        ropePart = host.Scenes.FindAll<_Quib.Scripts.Rope>().Single(r => r.GameObject.Name == "Rope 1").Transform.GetChild(5);
        // Warm up: every station twice, the world's caches and the effects' first copies.
        for (int i = 0; i < 4 * StepsPerMinute; i++) PlayFrame(jumps: true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "60 s of play (3,000 physics steps)")]
    public void PlayOneMinute()
    {
        for (int i = 0; i < StepsPerMinute; i++) PlayFrame(jumps: true);
    }

    private GameObject? landPuff;

    [IterationSetup(Target = nameof(RideOneMinute))]
    public void WithoutSpawnedEffects()
    {
        CharacterEffectsController effects = controller.GetComponent<CharacterEffectsController>()!;
        landPuff ??= effects.landTemplate;
        effects.landTemplate = null;
    }

    [IterationCleanup(Target = nameof(RideOneMinute))]
    public void WithSpawnedEffects() => controller.GetComponent<CharacterEffectsController>()!.landTemplate = landPuff;

    [Benchmark(Description = "60 s of running and riding, no jumps, no puffs")]
    public void RideOneMinute()
    {
        for (int i = 0; i < StepsPerMinute; i++) PlayFrame(jumps: false);
    }

    private void PlayFrame(bool jumps)
    {
        int t = frame % StationFrames;
        var (at, run) = Stations[frame / StationFrames % Stations.Length];
        frame++;
        if (t == 0 || controller.Transform.Position.Y < -10f)
        {
            controller.LeaveRope();
            controller.ResetVelocity();
            body.Position = at;
        }
        // On the rope station the character catches the rope again a second after each jump off it.
        if (at == RopeStation && t % 100 == 1 && controller.currentControllerState != ControllerState.RopeSwinging)
        {
            controller.ResetVelocity();
            body.Position = ropePart.Position + new Vector3(0.8f, 0, 0);
            controller.HitRope(ropePart);
        }
        Set(Key.W, run == Key.W);
        Set(Key.A, run == Key.A);
        Set(Key.Space, jumps && t % 100 is >= 60 and < 66);
        host.Step(Dt);
    }

    private void Set(Key key, bool down)
    {
        if (down) input.Press(key);
        else input.Release(key);
    }
}
