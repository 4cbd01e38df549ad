/*
 * Flies the rocket enemy in an EnemyWorld at height 20, clear of the ground, to check its thrust
 * cycle and which layers set it off, and lower down against the character to check homing. The
 * Rocket helper spawns and aims it inside the build callback, before the first step. Since
 * RocketEnemyController.maxVel is static, it is cleared around each test along with the other
 * shared state.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Tarvox.Quib.Enemies;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game.Enemies;

public sealed class RocketTests : IDisposable
{
    /// <summary>
    /// Constants, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const int BossLayer = 20, EnemyLayer = 9;

    public RocketTests()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
        // A value left by an earlier flight could satisfy the maxVel check of the thrust test
        // without this rocket reaching that speed.
        RocketEnemyController.maxVel = 0f;
    }

    public void Dispose()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
        RocketEnemyController.maxVel = 0f;
    }

    private static RocketEnemyController Rocket(EnemyWorld w, Vector3 at, Vector3 facing)
    {
        var rocket = w.Spawn<RocketEnemyController>("enemies/Rocket", at);
        rocket.Transform.Rotation = QuaternionX.LookRotation(facing);
        return rocket;
    }

    [Fact]
    public void Rocket_ThrustsUpToItsMaximumSpeed_ThenCoastsUntilBelowItsMinimum_AndFliesUnsteeredWithoutACharacter()
    {
        RocketEnemyController? rocket = null;
        using var world = new EnemyWorld(w => rocket = Rocket(w, new Vector3(0, 20, -30), Vector3X.Forward), withCharacter: false);
        var switches = new List<(bool Running, float Speed)>();
        bool running = rocket!.isRunning;
        float lastSpeed = 0f;
        for (int i = 0; i < 400; i++)
        {
            // Read before the step, so each switch is stored with the speed the rocket had going
            // into the step that changed isRunning.
            lastSpeed = rocket.rb!.Velocity.Length();
            world.Step();
            if (rocket.isRunning != running) switches.Add((running = rocket.isRunning, lastSpeed));
        }
        // The state alternates, so three switches hold at least one in each direction and both
        // branches below are exercised.
        Assert.True(switches.Count >= 3, string.Join(", ", switches));
        foreach ((bool on, float speed) in switches)
        {
            if (on) Assert.True(speed < rocket.minimumVelocity, $"thrust again at {speed}");
            else Assert.True(speed >= rocket.maximumVelocity, $"coasting from {speed}");
        }
        Assert.True(RocketEnemyController.maxVel >= rocket.maximumVelocity);
        Assert.True(MathF.Abs(rocket.Transform.Position.X) < 1e-3f);   // straight on
    }

    [Theory]
    [InlineData(BossLayer, true, true)]     // a boss hit costs it a hit point
    [InlineData(BossLayer, false, true)]    // a boss-layer collider without the boss: explodes, nothing else
    [InlineData(0, false, false)]           // ground and walls of no listed layer: flies on
    [InlineData(EnemyLayer, true, false)]
    public void Rocket_ExplodesOnlyOnTheCharacterOrTheBossLayers(int layer, bool withBoss, bool explodes)
    {
        RocketEnemyController? rocket = null;
        RocketBoss? boss = null;
        using var world = new EnemyWorld(w =>
        {
            // The near face is at z = -24.5, 5.5 units ahead of the rocket's starting point.
            GameObject wall = CharacterFixture.Box("Wall", new Vector3(0, 20, -24), new Vector3(6, 6, 1));
            wall.Layer = layer;
            if (withBoss)
            {
                boss = wall.AddComponent<RocketBoss>();
                // Far longer than the 3 seconds (150 steps) that the flight is given.
                boss.attackDelay = 1000f;
            }
            rocket = Rocket(w, new Vector3(0, 20, -30), Vector3X.Forward);
        }, withCharacter: false);
        bool exploded = false;
        for (int i = 0; i < 150 && !rocket!.IsDestroyed; i++)
        {
            world.Step();
            // Checked after the step, so an explosion that appears in the same step as the
            // rocket's end is still seen before the loop stops.
            exploded |= world.Host.Scenes.ActiveScene.RootObjects.Any(o => o.Name == "Explosion(Clone)");
        }
        Assert.Equal(explodes, rocket!.IsDestroyed);
        Assert.Equal(explodes, exploded);
        // Covers the row with a boss on the enemy layer too: there the rocket flies on and the hit
        // points must stay full.
        if (boss is not null) Assert.Equal(explodes ? boss.maxHp - 1 : boss.maxHp, boss.currentHp);
    }

    [Fact]
    public void Rocket_HomesOnTheCharacter_AndHurtsIt()
    {
        RocketEnemyController? rocket = null;
        // Aimed along Z from 10 units to the side, the rocket would miss if it flew straight, so a
        // hit needs steering.
        using var world = new EnemyWorld(w => rocket = Rocket(w, new Vector3(10, 3, 0), Vector3X.Forward), characterAt: new Vector3(0, 0.1f, 0));
        for (int i = 0; i < 300 && !rocket!.IsDestroyed; i++) world.Step();
        Assert.True(rocket!.IsDestroyed);
        // A fixed number, not a difference from a captured value, so this also depends on the
        // health the character starts with in this world.
        Assert.Equal(-1, world.Character!.currentHealth);
    }
}
