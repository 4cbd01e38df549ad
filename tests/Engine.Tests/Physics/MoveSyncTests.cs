/*
 * Checks that changes to static colliders reach the physics world at the right time and at no
 * needless cost. One test reads the world's sync counter around idle steps and a single move; the
 * other destroys the floor from within FixedUpdate and expects the very next step to run without
 * it. Raycasts confirm what the world itself holds.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class MoveSyncTests : PhysicsFixture
{
    [Fact]
    public void StaticColliders_ThatStayPut_CostNoSyncPerStep_AndOneThatMoves_IsTheOnlyOneChecked()
    {
        var walls = new BoxCollider[200];
        for (int i = 0; i < walls.Length; i++) walls[i] = Shape<BoxCollider>("wall" + i, new Vector3(2f * i, 0, 0));
        Run(0.2f);
        // The baseline is taken after the first steps, so the work of adding the walls is not
        // counted.
        long before = World.SyncedColliders;
        Run(1f);
        Assert.Equal(before, World.SyncedColliders);

        walls[7].Transform.Position = new Vector3(14, 5, 0);
        Host.Step(Dt);
        Assert.Equal(before + 1, World.SyncedColliders);
        // Wall 7 stood at x = 2 * 7 = 14 and was raised to y = 5. A ray from above must meet its
        // top at 5.5.
        Assert.True(World.Raycast(new Vector3(14, 10, 0), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Same(walls[7], hit.Collider);
        Assert.Equal(5.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void StaticCollider_DestroyedDuringFixedUpdate_IsGoneBeforeTheStep()
    {
        Ground(top: 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.5f, 0), body: true);
        Run(0.5f);
        // The ray starts at y = 4.8 above the ball and ignores it, so the first hit is the floor
        // beneath.
        var floor = World.Raycast(new Vector3(0, -0.2f, 0) + Vector3.UnitY * 5, -Vector3.UnitY, out RaycastHit below, 10f, ignore: [ball]) ? below.Collider : null;
        Assert.NotNull(floor);
        ball.GameObject.AddComponent<DestroyOnFixedUpdate>().Target = floor!.GameObject;
        float y = ball.Transform.Position.Y;
        Host.Step(Dt);
        // Without the floor in this step the ball already falls.
        Assert.True(ball.Transform.Position.Y < y - 1e-4f, $"ball stayed at {ball.Transform.Position.Y}");
    }

    private sealed class DestroyOnFixedUpdate : Behaviour
    {
        public GameObject? Target;

        /// <summary>
        /// Destroys the target on the first call and clears the field, so later steps do nothing.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (Target is null) return;
            EngineObject.Destroy(Target);
            Target = null;
        }
    }
}
