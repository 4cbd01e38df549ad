/*
 * Runs the patrolling enemy in an EnemyWorld through its three encounters: a wall, a character
 * standing in its way, and a character falling onto it. The build callback places the enemy while
 * the scene loads, and the test then steps the world and samples state after each frame or at the
 * end. Static game state is reset around each test, so results do not depend on the order of the
 * tests.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Tarvox.Quib.Enemies;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game.Enemies;

public sealed class PatrollingEnemyTests : IDisposable
{
    public PatrollingEnemyTests()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    public void Dispose()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(2f, 0.5f, 2f)]   // slanted and tilted: the whole axis is normalised
    public void Enemy_WalksAlongItsAxis_TurnsOnceAtAWallAhead_NotOnTheGroundBelow(float x, float y, float z)
    {
        Vector3 axis = new(x, y, z);
        // Normalised before it is flattened, so a tilted axis gives a horizontal speed below the
        // enemy's velocity: (2, 0.5, 2) has length 2.87, which leaves (0.70, 0, 0.70), about 0.98
        // long.
        Vector3 flat = Vector3.Normalize(axis).Horizontal();
        PatrollingEnemy? enemy = null;
        using var world = new EnemyWorld(w =>
        {
            enemy = w.Enemy(Vector3.Zero, axis);
            // A wall 4 units ahead, square to the walking direction.
            CharacterFixture.Box("Wall", Vector3.Normalize(new Vector3(x, 0, z)) * 4f + new Vector3(0, 1, 0), new Vector3(6, 2, 0.4f),
                QuaternionX.LookRotation(new Vector3(x, 0, z)));
        }, withCharacter: false);
        world.Step(10);
        Assert.False(enemy!.isBackward);   // standing on the ground never turns it
        Rigidbody rb = enemy.rb!;
        Vector3 v = rb.Velocity;
        Assert.True(Vector3.Distance(flat * enemy.velocity, v.Horizontal()) < 1e-3f, $"velocity {v}");

        int turns = 0;
        bool last = false;
        // Three seconds, sampled each frame: counting the changes, not just reading the last
        // state, catches an enemy that flips back and forth at the wall.
        for (int i = 0; i < 150; i++)
        {
            world.Step();
            if (enemy.isBackward != last) { turns++; last = enemy.isBackward; }
        }
        Assert.Equal(1, turns);
        Assert.True(Vector3.Dot(rb.Velocity.Horizontal(), flat) < 0f);
        Assert.True(Vector3.Dot(enemy.Transform.Forward.Horizontal(), flat) < -0.9f);   // it faces the way it walks
    }

    [Fact]
    public void Enemy_TouchingTheCharacterFromTheSide_HurtsAndPushesItAwayFromItsCentre()
    {
        PatrollingEnemy? walker = null;
        // The enemy starts 3 units to the left and walks along +X, so a push away from its centre
        // moves the character towards +X.
        using var world = new EnemyWorld(w => walker = w.Enemy(new Vector3(-3, 0, 0), Vector3.UnitX), characterAt: new Vector3(0, 0.1f, 0));
        var character = world.Character!;
        int health = character.currentHealth;
        world.Step(80);
        Assert.Equal(health - 1, character.currentHealth);   // once: the damage delay holds back the next contacts
        Assert.False(walker!.IsDestroyed);
        Assert.True(character.Transform.Position.X > 1f, $"pushed to {character.Transform.Position}");
    }

    [Fact]
    public void Enemy_StompedByTheFallingCharacter_DiesInAPuff_AndBouncesTheCharacterUp_WithoutHurtingIt()
    {
        PatrollingEnemy? enemy = null;
        using var world = new EnemyWorld(w =>
        {
            enemy = w.Enemy(Vector3.Zero, Vector3.UnitX);
            // Keeps the enemy under the character, which drops from straight above it.
            enemy.velocity = 0f;
        }, characterAt: new Vector3(0, 3.5f, 0));
        var character = world.Character!;
        int health = character.currentHealth;
        float peakAfter = 0f;
        bool puffed = false;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            // Frames before the kill are skipped, so the peak measures the bounce and not the
            // fall; the puff is looked for in each later frame because it may be gone by the end.
            if (!enemy!.IsDestroyed) continue;
            peakAfter = MathF.Max(peakAfter, character.Walker.GetVelocity().Y);
            puffed |= world.Host.Scenes.ActiveScene.RootObjects.Any(o => o.Name == "Enemy Puff(Clone)");
        }
        Assert.True(enemy!.IsDestroyed);
        Assert.Equal(health, character.currentHealth);
        Assert.True(puffed);
        Assert.True(peakAfter > 5f, $"bounced at {peakAfter}");
    }
}
