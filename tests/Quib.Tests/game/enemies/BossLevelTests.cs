/*
 * Plays both boss levels to each of their endings. The win needs two steps in order: defeating the
 * boss activates the end gate, and the character reaching the gate completes the summary. The loss
 * comes from draining the character's health with the boss still standing.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;
using Tarvox.Quib.Enemies;

namespace Quib.Tests.Game.Enemies;

/// <summary>The shipped boss levels, opened as the lobby opens them.</summary>
public sealed class BossLevelTests
{
    /// <summary>
    /// Picks the way to win by which boss the scene holds: blowing up every head, or hitting the
    /// rocket boss maxHp times.
    /// </summary>
    private static void DefeatBoss(LevelScreen s)
    {
        if (s.Host.Scenes.FindFirst<ExplosiveBossController>() is { } explosive)
        {
            Assert.Equal(3, explosive.heads.Count);
            // Exploding a head takes it out of the list, so the loop runs over a copy.
            foreach (BossHead head in explosive.heads.ToArray()) head.Explode();
        }
        else
        {
            RocketBoss rockets = s.Find<RocketBoss>();
            Assert.Equal(4, rockets.launchPositions.Count);
            for (int i = 0; i < rockets.maxHp; i++) rockets.TakeDamage();
        }
    }

    [Theory]
    [InlineData("Boss-1")]
    [InlineData("Boss-2")]
    public void BossLevel_IsWonThroughTheEndGateOnceTheBossIsDown(string scene)
    {
        using var s = new LevelScreen(levels: GameWorld.Level(scene, scene, coinsTotal: 0, health: true));
        s.Play(0);
        s.Frames(100);   // the fight is on: attacks land, rockets fly
        GameObject gate = s.Host.Scenes.Find("End Gate")!;
        Assert.False(gate.ActiveSelf);
        var summary = s.Find<SummaryScreen>();
        Assert.False(summary.IsCompleted);

        DefeatBoss(s);
        Assert.True(gate.ActiveSelf);
        var character = s.Find<CharacterCollisionController>();
        // Leftover speed could carry the character away from the gate after it is moved there.
        character.Walker.ResetVelocity();
        character.GetComponent<Rigidbody>()!.Position = gate.Transform.Position + new Vector3(0, 0.5f, 0);
        s.Frames(20);
        Assert.True(summary.IsCompleted);
        Assert.True(summary.isVictory);
    }

    [Theory]
    [InlineData("Boss-1")]
    [InlineData("Boss-2")]
    public void BossLevel_IsLostWhenTheCharactersHealthRunsOut(string scene)
    {
        using var s = new LevelScreen(levels: GameWorld.Level(scene, scene, coinsTotal: 0, health: true));
        s.Play(0);
        var character = s.Find<CharacterCollisionController>();
        // Without this, hits one frame apart could fall within the delay after the last one and be
        // ignored.
        character.damageDelay = 0f;
        // Takes the starting health once and deals one hit per point.
        for (int i = character.currentHealth; i > 0; i--)
        {
            s.Frames(1);
            character.TakeDamage("bomb_explosion");
        }
        var summary = s.Find<SummaryScreen>();
        Assert.True(summary.IsCompleted);
        Assert.False(summary.isVictory);
    }
}
