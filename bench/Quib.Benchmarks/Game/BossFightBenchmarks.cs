using System.Numerics;
using BenchmarkDotNet.Attributes;
using _Quib.Scripts;
using Engine;
using Quibber.Character;
using Tarvox.Quib.Enemies;

namespace Quib.Benchmarks.Game;

/// <summary>
/// Headless play of the three-head arena with 20 patrolling enemies and 10 rockets added, the boss attacking every
/// <see cref="AttackDelay"/> seconds: one operation is 60 s of game time (3,000 frames of one 0.02 s step). Real time
/// divided by the mean is how much faster than real time it runs (goal: 100 or more). With attacks far apart the
/// allocated column reads what the frames between attacks cost (goal: 0 bytes). The bombs left lying by each minute
/// are cleared before the next.
/// </summary>
[MemoryDiagnoser]
public class BossFightBenchmarks
{
    private const int Frames = 3000;
    private Host host = null!;

    [Params(2f, 1e6f)]
    public float AttackDelay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        _ = typeof(QuibberAdvancedWalkerController).Assembly;
        host = new Host(new HostOptions { RandomSeed = 3 });
        host.LoadFirstScene("Boss-1");
        var boss = host.Scenes.FindFirst<ExplosiveBossController>()!;
        boss.attackDelay = AttackDelay;
        GameObject enemy = host.Resources.Load<GameObject>("enemies/PatrollingEnemy")!;
        GameObject rocket = host.Resources.Load<GameObject>("enemies/Rocket")!;
        for (int i = 0; i < 20; i++)
        {
            var e = GameObject.Instantiate(enemy, new Vector3(-9 + i % 5 * 4.5f, 0.2f, -6 + i / 5 * 4), Quaternion.Identity);
            e.GetComponent<PatrollingEnemy>()!.movementAxis = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
        }
        // The rockets circle above the arena, homing on the character but out of its reach.
        for (int i = 0; i < 10; i++)
            GameObject.Instantiate(rocket, new Vector3(-10 + i * 2, 12, 12), Quaternion.Identity).GetComponent<RocketEnemyController>()!.targetOffset = new Vector3(0, 10, 0);
        var character = host.Scenes.FindFirst<CharacterCollisionController>()!;
        character.damageDelay = float.MaxValue;   // the character stays on the arena for the whole run
        for (int i = 0; i < Frames; i++) host.Step(0.02f);
    }

    // Bombs that no kick sends into a head stay in the level: clear the last minute's, so that every operation
    // plays a minute of the same fight rather than one with ever more bombs.
    [IterationSetup]
    public void ClearBombs()
    {
        foreach (BombController bomb in host.Scenes.FindAll<BombController>()) EngineObject.Destroy(bomb.GameObject);
        host.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "60 s of the boss fight (3,000 frames)")]
    public void PlayOneMinute()
    {
        for (int i = 0; i < Frames; i++) host.Step(0.02f);
    }
}
