using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;
using Tarvox.Quib.Enemies;

namespace Quib.Tests.Game.Enemies;

/// <summary>The blobs of a shipped island level against the real character, as the level builds them.</summary>
public sealed class LevelEnemyTests
{
    private sealed class Level : IDisposable
    {
        private readonly LevelScreen screen = new(levels: GameWorld.Level("Level-3", "Level-3", health: true));

        public Level()
        {
            screen.Play(0);
            Character = screen.Find<CharacterCollisionController>();
            // The segment's first blob, once it walks between its posts.
            Blob = screen.Host.Scenes.FindAll<PatrollingEnemy>().OrderBy(e => e.Transform.Position.Z).First();
            Frames(10);
        }

        public CharacterCollisionController Character { get; }
        public PatrollingEnemy Blob { get; }

        public void Frames(int n) => screen.Frames(n);

        public void PutCharacter(Vector3 at)
        {
            Character.Walker.ResetVelocity();
            Character.GetComponent<Rigidbody>()!.Position = at;
        }

        public bool Puffed => screen.Host.Scenes.ActiveScene.RootObjects.Any(o => o.Name == "Enemy Puff(Clone)");

        public void Dispose() => screen.Dispose();
    }

    [Fact]
    public void ABlobWalkingIntoTheCharacter_TakesOneHeart_AndPushesItAwayAcrossTheIsland_ButStaysOnIt()
    {
        using var level = new Level();
        PatrollingEnemy blob = level.Blob;
        float sense = blob.isBackward ? -1f : 1f;
        Vector3 at = blob.Transform.Position;
        // In its way, a little ahead, on the island: the blob walks into the character's side.
        level.PutCharacter(new Vector3(at.X + sense * 1.3f, at.Y + 1f, at.Z));
        int health = level.Character.currentHealth;
        Assert.True(health > 1, $"health {health}");

        float farthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            level.Frames(1);
            farthest = MathF.Max(farthest, sense * (level.Character.Transform.Position.X - at.X));
        }

        Assert.Equal(health - 1, level.Character.currentHealth);
        Assert.False(blob.IsDestroyed);
        // Pushed away, not thrown off the island (8 wide) into the sea.
        Assert.InRange(farthest, 2f, 4f);
        Assert.False(level.Character.isDead);
        Assert.InRange(level.Character.Transform.Position.Y - at.Y, -0.5f, 2.5f);
    }

    // From a hop's height (1.4 above its top) and off-centre: the ground ray under the character reaches the blob's
    // top well before the stomping sphere does, and the blob must not count as ground there (the sphere is active
    // only while falling).
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(0.8f)]
    public void ACharacterLandingOnABlob_KillsItInAPuff_AndBouncesUp_WithoutLosingAHeart(float offCentre)
    {
        using var level = new Level();
        PatrollingEnemy blob = level.Blob;
        // Held still, so that the fall lands where it is aimed.
        blob.velocity = 0f;
        level.Frames(2);
        Vector3 at = blob.Transform.Position;
        float radius = blob.GetComponent<SphereCollider>()!.Radius;
        level.PutCharacter(at + new Vector3(offCentre * radius, 2.5f, 0));
        int health = level.Character.currentHealth;

        float rise = 0f, peak = 0f;
        bool puffed = false;
        for (int i = 0; i < 80; i++)
        {
            level.Frames(1);
            if (!blob.IsDestroyed) continue;
            rise = MathF.Max(rise, level.Character.Walker.GetVelocity().Y);
            puffed |= level.Puffed;
            peak = MathF.Max(peak, level.Character.Transform.Position.Y - at.Y);
        }

        Assert.True(blob.IsDestroyed);
        Assert.True(puffed);
        Assert.Equal(health, level.Character.currentHealth);
        Assert.True(rise > 5f, $"bounced at {rise}");
        // A hop, not a launch into the sky (the bounce adds to what is left of the fall: a slow landing goes higher).
        Assert.InRange(peak, 2.5f, 7.5f);
    }
}
