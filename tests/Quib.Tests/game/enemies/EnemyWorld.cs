/*
 * Builds a one-scene host for the enemy tests: a ground box, the character unless it is left out,
 * then whatever the caller's build callback adds. The constructor loads that scene and runs one
 * step, so a test starts with the level already running; it then advances time with Step and reads
 * Host, Character and Warnings. Each world must be disposed, because it listens to a static log
 * event.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;
using Tarvox.Quib.Enemies;

namespace Quib.Tests.Game.Enemies;

/// <summary>A flat headless level with the shipped character and enemy templates, one 0.02 s step per frame.</summary>
internal sealed class EnemyWorld : IDisposable
{
    public const float Dt = 0.02f;

    public EnemyWorld(Action<EnemyWorld>? build = null, Vector3? characterAt = null, bool withCharacter = true)
    {
        onLog = (m, _, level) => { if (level >= LogLevel.Warning) Warnings.Add(m); };
        // Subscribed before the host exists, so warnings from its creation and from the scene load
        // are collected too.
        Log.MessageReceived += onLog;
        Host = new Host(new HostOptions { RandomSeed = 7 });
        Host.Scenes.Register("enemies", _ =>
        {
            // Centre -0.5 and height 1 put the ground's top at y = 0.
            CharacterFixture.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            if (withCharacter)
            {
                GameObject c = Host.Resources.Instantiate("character/Quibber", characterAt ?? new Vector3(0, 0.1f, -20), Quaternion.Identity);
                Character = c.GetComponent<CharacterCollisionController>();
            }
            build?.Invoke(this);
        });
        Host.Scenes.LoadScene("enemies");
        Step();
    }

    /// <summary>
    /// Held so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<string, string, LogLevel> onLog;

    public Host Host { get; }

    /// <summary>Warnings and errors logged since the world was made.</summary>
    public List<string> Warnings { get; } = new();
    public CharacterCollisionController? Character { get; private set; }

    public T Spawn<T>(string template, Vector3 at, Action<T>? tune = null) where T : Component
    {
        GameObject go = Host.Resources.Instantiate(template, at, Quaternion.Identity);
        T component = go.GetComponent<T>()!;
        tune?.Invoke(component);
        return component;
    }

    public PatrollingEnemy Enemy(Vector3 at, Vector3 axis) =>
        Spawn<PatrollingEnemy>("enemies/PatrollingEnemy", at, e => e.movementAxis = axis);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageReceived -= onLog;
    }
}
