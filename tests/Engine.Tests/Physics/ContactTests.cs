/*
 * Checks when collision enter, stay and exit are reported, what contact data they carry, and how
 * layers and materials change the outcome. Tests build shapes through the fixture, add a Recorder
 * that logs calls as "event:other object", step the world and count the entries. The counts are
 * exact because a contact that flickers would show as extra enters or exits. Reports come from
 * stepping, so a change shows after the next Run.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void CollisionEnter_GivesContactPointAndNormal_OnBothSides()
    {
        var groundRec = Ground(top: 0f).AddComponent<Recorder>();
        var ball = Shape<SphereCollider>("ball", new Vector3(1, 2, -1), body: true);
        var ballRec = ball.GameObject.AddComponent<Recorder>();

        Run(1.5f);

        Assert.Equal(1, ballRec.Count("CollisionEnter:ground"));
        Assert.Equal(1, groundRec.Count("CollisionEnter:ball"));
        Assert.Equal(0, ballRec.Count("CollisionExit:ground"));
        Assert.Contains("CollisionStay:ground", ballRec.Calls);
        ContactPoint c = ballRec.EnterContacts[0];
        // The normal points towards the object that receives the call: up for the ball, and down
        // for the ground in the last assertion.
        Assert.True(Vector3.Distance(c.Normal, Vector3.UnitY) < 0.01f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.InRange(c.Point.X, 0.9f, 1.1f);
        Assert.Same(ball, c.ThisCollider);
        Assert.True(Vector3.Distance(groundRec.EnterContacts[0].Normal, -Vector3.UnitY) < 0.01f);
    }

    [Fact]
    public void AFrictionlessBodyDrivenAlongAWallItPressesOn_ReportsTheContact()
    {
        var wall = Shape<BoxCollider>("wall", new Vector3(0, 0, 4));
        wall.Size = new Vector3(0.4f, 0.5f, 0.4f);
        var capsule = Shape<CapsuleCollider>("mover", new Vector3(0, 0, 2.5f), body: true);
        // Minimum takes the lower friction of the pair, so 0 wins whatever the wall has.
        capsule.Material = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        Rigidbody rb = capsule.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Keeps the capsule upright, so that it slides along the face without tipping over.
        rb.FreezeRotation = true;
        var rec = capsule.GameObject.AddComponent<Recorder>();
        for (int i = 0; i < 15; i++)
        {
            // Sliding down the wall's face while pushing into it: the contact slides every step.
            rb.Velocity = new Vector3(0, -1.5f, 5);
            Host.Step(Dt);
        }
        // The wall's near face is at 4 - 0.2 = 3.8, so a body centre short of 3.4 has been held
        // back by it.
        Assert.True(capsule.Transform.Position.Z < 3.4f, "the wall did not stop the body");
        // Pressed on the wall throughout: one enter, never an exit, though the contact slides off its points.
        Assert.Equal(1, rec.Count("CollisionEnter:wall"));
        Assert.Equal(0, rec.Count("CollisionExit:wall"));
    }

    /// <summary>
    /// Drops a ball from just above the ground and makes sure that one enter was recorded. Callers
    /// therefore start with a count of 1, and a second contact shows as 2.
    /// </summary>
    private (SphereCollider Ball, Recorder Rec) BallLandedOnGround()
    {
        Ground(top: 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.6f, 0), body: true);
        var rec = ball.GameObject.AddComponent<Recorder>();
        Run(0.5f);
        Assert.Equal(1, rec.Count("CollisionEnter:ground"));
        return (ball, rec);
    }

    [Fact]
    public void CollisionExit_WhenBodyLeaves_AndItsReturnEntersAgain()
    {
        (SphereCollider ball, Recorder rec) = BallLandedOnGround();

        var rb = ball.GetComponent<Rigidbody>()!;
        // Without gravity the ball leaves at a steady 5 and is about 2.5 up after half a second.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 5, 0);
        Run(0.5f);
        Assert.Equal(1, rec.Count("CollisionExit:ground"));

        // The ball is still rising at this point, so the 1.5 seconds have to cover the rest of the
        // climb as well as the fall.
        rb.UseGravity = true;
        Run(1.5f);
        Assert.Equal(2, rec.Count("CollisionEnter:ground"));
        Assert.Equal(1, rec.Count("CollisionExit:ground"));
    }

    [Fact]
    public void CollisionExit_WhenColliderDisabled_WhileTouching()
    {
        (SphereCollider ball, Recorder rec) = BallLandedOnGround();

        // The ball has not moved away, so the exit must come from the disabled collider itself.
        ball.Enabled = false;
        Run(0.1f);
        Assert.Equal(1, rec.Count("CollisionExit:ground"));
        Assert.Equal(1, rec.Count("CollisionEnter:ground"));
    }

    [Fact]
    public void CollisionExit_WhenTheBodyTurnsKinematic_OnStaticGround()
    {
        // Kinematic and static shapes make no contact: the pair ends though the shapes still overlap.
        (SphereCollider ball, Recorder rec) = BallLandedOnGround();

        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        Run(0.3f);
        Assert.Equal(1, rec.Count("CollisionExit:ground"));
        Assert.Equal(1, rec.Count("CollisionEnter:ground"));
    }

    [Fact]
    public void LayerChangedToIgnoredLayer_EndsContact_ButToggleWithinStepDoesNot()
    {
        Ground(top: 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.5f, 0), body: true);
        var rec = ball.GameObject.AddComponent<Recorder>();
        // Ignores the pair of layer 8 and the ground's layer 0; the ball starts on layer 0 and
        // still touches.
        World.IgnoreLayerCollision(8, 0);
        Run(0.3f);

        // A cast helper parks the object on another layer and puts it back before the step.
        ball.GameObject.Layer = 8;
        ball.GameObject.Layer = 0;
        Run(0.1f);
        // Layers count as they stand when the step runs, so a change undone before it must not end
        // the contact.
        Assert.Equal(0, rec.Count("CollisionExit:ground"));

        ball.GameObject.Layer = 8;
        Run(0.4f);
        Assert.Equal(1, rec.Count("CollisionExit:ground"));
        Assert.Equal(1, rec.Count("CollisionEnter:ground"));
        Assert.True(ball.Transform.Position.Y < 0f, "falls through the ground it no longer touches");
    }

    [Fact]
    public void LayerMatrix_IgnoredLayers_DoNotTouch()
    {
        var ground = Ground(top: 0f);
        ground.Layer = 9;
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 1, 0), body: true);
        ball.GameObject.Layer = 8;
        var rec = ball.GameObject.AddComponent<Recorder>();
        World.IgnoreLayerCollision(8, 9);
        // Asked with the layers in reverse order, since the setting holds for the pair both ways.
        Assert.True(World.GetIgnoreLayerCollision(9, 8));

        Run(1f);

        Assert.Empty(rec.Calls);
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// Without friction the speed of 4 must last. With 0.6 and gravity near 9.81 the box slows by
    /// about 5.9 a second and stops after roughly 0.7 seconds, within the one second run.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.9f, 4.01f)]
    [InlineData(0.6f, -0.01f, 0.5f)]
    public void Material_Friction_DecidesWhetherSlidingBoxStops(float friction, float minSpeed, float maxSpeed)
    {
        Ground(top: 0f, size: 100f);
        var box = Shape<BoxCollider>("box", new Vector3(0, 0.5f, 0), body: true);
        box.Material = new PhysicsMaterial { DynamicFriction = friction, StaticFriction = friction, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var rb = box.GetComponent<Rigidbody>()!;
        // Drag would slow the box as well, so it is switched off to leave friction as the cause.
        // The short run then lets the box settle before it is pushed.
        rb.Drag = 0f;
        Run(0.2f);
        rb.Velocity = new Vector3(4, 0, 0);

        Run(1f);

        Assert.InRange(rb.Velocity.X, minSpeed, maxSpeed);
    }

    [Fact]
    public void Material_Bounciness_MakesBallBounce()
    {
        Ground(top: 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 2, 0), body: true);
        ball.Material = new PhysicsMaterial { Bounciness = 1f };
        float maxUp = 0f;
        for (int i = 0; i < 75; i++)
        {
            Host.Step(Dt);
            // Keeps the highest upward speed, which occurs just after the bounce and would be
            // missed by a single reading at the end. Starting from 0 leaves out the negative
            // speeds of the fall.
            maxUp = MathF.Max(maxUp, ball.GetComponent<Rigidbody>()!.Velocity.Y);
        }
        Assert.True(maxUp > 3f, $"bounced up at only {maxUp}");
    }
}
