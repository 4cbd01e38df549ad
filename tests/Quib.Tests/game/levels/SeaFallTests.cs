using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>
/// Falls off the shipped levels: every solid place of every segment lies over the water volume that the segments
/// manager keeps under the segment, and a character that drops off a boss arena, anywhere around its edge or far out
/// past a corner, dies in that water and is back at the segment's start within a bounded number of steps.
/// </summary>
public sealed class SeaFallTests
{
    private const float Step = 0.02f;
    // About a second of fall from the arena, the two-second death and room to spare.
    private const int RespawnSteps = 200;
    // How far past a solid edge a character can still drift in the air before it reaches the water.
    private const float Drift = 20f;

    private static readonly string[] ShippedLevels = ["Level-1", "Level-2", "Level-3", "Level-4", "Level-5", "Level-6", "Boss-1", "Boss-2"];

    public static TheoryData<string> Levels() => new(ShippedLevels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolidPlaceOfEverySegment_LiesOverTheWater(string scene)
    {
        using var s = new LevelScreen(null, GameWorld.Level("Level", scene));
        s.Play(0);
        SegmentsManager segments = SegmentsManager.Instance!;
        var gaps = new List<string>();
        for (int i = 0; i < segments.playableSegments.Count; i++)
        {
            if (i > 0) segments.PlayerCompletedSegment();
            s.Frames(2);
            Collider water = segments.deathTransform!.GetComponent<Collider>()!;
            Assert.True(water.IsTrigger && water.GameObject.Layer == Layers.Water, $"{scene}: the kill plane is not a water volume");
            Bounds sea = water.Bounds;
            foreach (Collider c in s.Host.Scenes.FindAll<Collider>())
            {
                if (c.IsTrigger || c.GetComponentInParent<CharacterCollisionController>() is not null) continue;
                Bounds b = c.Bounds;
                bool over = b.Min.X - Drift >= sea.Min.X && b.Max.X + Drift <= sea.Max.X && b.Min.Z - Drift >= sea.Min.Z && b.Max.Z + Drift <= sea.Max.Z;
                if (!over || b.Min.Y < sea.Max.Y) gaps.Add($"segment {i + 1}: '{c.GameObject.Name}' {b.Min}..{b.Max}, water {sea.Min}..{sea.Max}");
            }
        }
        Assert.Empty(gaps);
    }

    /// <summary>Off each edge of each boss arena (a step past its middle), and far out past one corner.</summary>
    public static TheoryData<string, int, int, float> ArenaFalls()
    {
        var all = new TheoryData<string, int, int, float>();
        foreach (string scene in new[] { "Boss-1", "Boss-2" })
        {
            foreach ((int x, int z) in new[] { (0, -1), (0, 1), (-1, 0), (1, 0) }) all.Add(scene, x, z, 1f);
            all.Add(scene, 1, 1, 30f);
        }
        return all;
    }

    [Theory]
    [MemberData(nameof(ArenaFalls))]
    public void OffTheBossArena_TheCharacterDiesInTheWater_AndIsBackAtTheStart(string scene, int x, int z, float beyond)
    {
        using var s = new LevelScreen(null, GameWorld.Level("Boss", scene, health: true));
        s.Play(0);
        s.Frames(2);
        var character = s.Find<CharacterCollisionController>();
        Bounds arena = s.Host.Scenes.Find("Arena")!.GetComponent<Collider>()!.Bounds;
        Bounds sea = SegmentsManager.Instance!.deathTransform!.GetComponent<Collider>()!.Bounds;
        Vector3 start = character.respawnPoint;
        int health = character.currentHealth;
        Vector3 half = arena.Extents;
        character.Walker.ResetVelocity();
        character.Transform.Position = new Vector3(arena.Center.X + x * (half.X + beyond), arena.Max.Y + 1f, arena.Center.Z + z * (half.Z + beyond));

        int died = -1, back = -1;
        float diedAt = float.NaN;
        for (int step = 0; step < RespawnSteps && back < 0; step++)
        {
            s.Host.Step(Step);
            if (died < 0 && character.isDead) (died, diedAt) = (step, character.Transform.Position.Y);
            else if (died >= 0 && !character.isDead) back = step;
        }

        Assert.True(died >= 0, $"no water death off {scene}'s arena at ({x}, {z}) + {beyond}: the character is at {character.Transform.Position}");
        Assert.InRange(diedAt, sea.Min.Y - 3f, sea.Max.Y + 1f);   // at the water, not somewhere below it
        Assert.True(back >= 0, $"no respawn within {RespawnSteps} steps");
        Assert.Equal(start, character.Transform.Position);
        Assert.Equal(health - 1, character.currentHealth);
    }

    // The arenas' start stands 2 u from their back edge: a step back at the start must not cost a heart.
    [Theory]
    [InlineData("Boss-1")]
    [InlineData("Boss-2")]
    public void BackingAwayFromTheBossStart_KeepsTheCharacterOnTheArena(string scene)
    {
        using var s = new LevelScreen(null, GameWorld.Level("Boss", scene, health: true));
        s.Play(0);
        s.Frames(2);
        var character = s.Find<CharacterCollisionController>();
        Bounds arena = s.Host.Scenes.Find("Arena")!.GetComponent<Collider>()!.Bounds;
        int health = character.currentHealth;

        s.Input.Press(Key.S);
        s.Frames(150);
        s.Input.Release(Key.S);
        s.Frames(20);

        Assert.False(character.isDead);
        Assert.Equal(health, character.currentHealth);
        Assert.True(character.Transform.Position.Y > arena.Max.Y && character.Transform.Position.Z > arena.Min.Z,
            $"the character left the arena: {character.Transform.Position}");
    }
}
