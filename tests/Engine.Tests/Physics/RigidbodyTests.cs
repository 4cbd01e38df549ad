/*
 * Checks the behaviour of a single rigid body: falling and resting, forces and torques,
 * teleporting, freezing, kinematic switching, sleeping, copying, shutdown and bad input. Most
 * tests turn off gravity or drag where these would blur the number being checked. Properties and
 * forces are set between steps, and their effect is read after at least one more step. The two
 * tests about errors also watch the log, one through its own handler and one through LogCapture.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsFixture
{
    [Fact]
    public void Capsule_FallsOntoBox_RestsAtHeightOfItsSize()
    {
        Ground(top: 0f);
        var capsule = Shape<CapsuleCollider>("capsule", new Vector3(0, 4, 0), body: true);
        capsule.Height = 2f;
        capsule.Radius = 0.4f;

        Run(3f);

        var rb = capsule.AttachedRigidbody!;
        // Height includes the round ends, so an upright capsule of height 2 rests with its centre
        // at 1, whatever its radius.
        Assert.InRange(capsule.Transform.Position.Y, 0.97f, 1.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void Body_WithoutGravity_KeepsItsVelocity_AndWritesPoseToTransform()
    {
        var sphere = Shape<SphereCollider>("ball", Vector3.Zero, body: true);
        var rb = sphere.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // With neither drag nor gravity, 2 units per second for 1 s gives x = 2.
        rb.Drag = 0f;
        rb.Velocity = new Vector3(2, 0, 0);

        Run(1f);

        Assert.InRange(sphere.Transform.Position.X, 1.9f, 2.1f);
        Assert.Equal(0f, sphere.Transform.Position.Y, 3);
    }

    /// <summary>
    /// VelocityChange ignores both mass and step length, so an amount of 1 arrives as a speed of 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 2f, 0.01f)]          // F dt / m = 1 * 0.02 / 2
    [InlineData(ForceMode.Acceleration, 1f, 2f, 0.02f)]   // a dt
    [InlineData(ForceMode.Impulse, 1f, 2f, 0.5f)]         // J / m
    [InlineData(ForceMode.VelocityChange, 1f, 2f, 1f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float mass, float expected)
    {
        var sphere = Shape<SphereCollider>("ball", Vector3.Zero, body: true);
        var rb = sphere.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        Host.Step(Dt);

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one step follows the force, so Force and Acceleration act for a single Dt and
        // can be compared with the formulas above.
        Host.Step(Dt);

        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void TransformMovedByCode_TeleportsDynamicBody()
    {
        var sphere = Shape<SphereCollider>("ball", Vector3.Zero, body: true);
        sphere.GetComponent<Rigidbody>()!.UseGravity = false;
        Host.Step(Dt);

        // The body must take over the pose written here and not overwrite it with its own at the
        // next step. With gravity off the position can be compared exactly.
        sphere.Transform.Position = new Vector3(5, 1, 0);
        Host.Step(Dt);

        Assert.Equal(new Vector3(5, 1, 0), sphere.GetComponent<Rigidbody>()!.Position);
    }

    [Fact]
    public void FrozenRotation_BodyOnSlopeDoesNotTurn()
    {
        var ground = Ground();
        // 0.4 rad is about 23 degrees, so the box meets the slope with an edge and would turn if
        // its rotation were free.
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var box = Shape<BoxCollider>("box", new Vector3(0, 2, 0), body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = true;

        Run(1f);

        // Compared exactly: a frozen rotation may not drift even by rounding.
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    [Fact]
    public void KinematicSwitch_StopsAndRestartsFalling()
    {
        var sphere = Shape<SphereCollider>("ball", new Vector3(0, 10, 0), body: true);
        var rb = sphere.GetComponent<Rigidbody>()!;
        Run(0.5f);
        rb.IsKinematic = true;
        // The body is falling fast at this point. Becoming kinematic has to stop it at once, or it
        // would leave the held height within a step.
        float held = sphere.Transform.Position.Y;
        Run(0.5f);
        Assert.Equal(held, sphere.Transform.Position.Y, 2);

        rb.IsKinematic = false;
        Run(0.5f);
        Assert.True(sphere.Transform.Position.Y < held - 0.5f);
    }

    [Fact]
    public void RestingBody_FallsAsleep_AndWakesWhenAsked()
    {
        Ground();
        var box = Shape<BoxCollider>("box", new Vector3(0, 0.5f, 0), body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        Run(3f);
        Assert.True(rb.IsSleeping);

        rb.WakeUp();
        // A step after WakeUp shows that the body does not go straight back to sleep while it is
        // lying still.
        Host.Step(Dt);
        Assert.False(rb.IsSleeping);
        rb.AddForce(Vector3.UnitY * 5f, ForceMode.VelocityChange);
        Run(0.2f);
        // 5 units per second for 0.2 s lift the box by nearly 1 less what gravity takes, from 0.5
        // to above 1.
        Assert.True(box.Transform.Position.Y > 1f);
    }

    [Fact]
    public void SleepingOff_KeepsARestingBodyAwake_ButLeavesASleepingOneAsleep()
    {
        Ground();
        var asleep = Shape<BoxCollider>("asleep", new Vector3(-3, 0.5f, 0), body: true).AttachedRigidbody!;
        Run(3f);
        Assert.True(asleep.IsSleeping);

        // Set after the first box has fallen asleep: the switch stops bodies from falling asleep
        // but does not wake those that already are.
        World.AllowSleeping = false;
        var awake = Shape<BoxCollider>("awake", new Vector3(3, 0.5f, 0), body: true).AttachedRigidbody!;
        Run(3f);
        Assert.False(awake.IsSleeping);
        Assert.True(asleep.IsSleeping);

        // The second box falls asleep once this is allowed again, which shows that nothing else
        // had kept it awake.
        World.AllowSleeping = true;
        Run(3f);
        Assert.True(awake.IsSleeping);
    }

    [Fact]
    public void CopyOfLiveObject_GetsItsOwnBodyAndCollider()
    {
        Ground();
        var original = Shape<SphereCollider>("ball", new Vector3(0, 0.5f, 0), body: true);
        var joint = original.GameObject.AddComponent<HingeJoint>();
        // The ball hangs from a world pivot 1 above its centre, so the object being copied has a
        // live joint as well as a body.
        joint.Anchor = new Vector3(0, 1, 0);
        Run(0.2f);

        GameObject copy = GameObject.Instantiate(original.GameObject, new Vector3(5, 3, 0), Quaternion.Identity);
        // The copied hinge would hold the copy in the air at y = 3. Disabled, it lets the copy
        // fall to the ground and prove it has a body of its own.
        copy.GetComponent<HingeJoint>()!.Enabled = false;
        Run(1f);

        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 4.9f, 5.1f);
        Assert.True(Vector3.Distance(original.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.05f);
        // Ground, original and copy each have one collider.
        Assert.Equal(3, World.ColliderCount);
        Assert.True(World.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(copy.GetComponent<SphereCollider>(), hit.Collider);
    }

    [Fact]
    public void AddRelativeTorque_TurnsAboutBodysOwnAxis()
    {
        var box = Shape<BoxCollider>("box", Vector3.Zero, body: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // This step carries the new rotation to the body; the torque below is turned by the body's
        // pose, so it has to come after.
        Host.Step(Dt);

        // The box's own X axis now points along world Y.
        rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Host.Step(Dt);

        // A quarter turn about Z takes (1,0,0) to (0,1,0). VelocityChange ignores inertia, so the
        // speed is 1 as well.
        Assert.True(Vector3.Distance(rb.AngularVelocity, Vector3.UnitY) < 1e-3f, $"spins about {rb.AngularVelocity}");
    }

    [Fact]
    public void ObjectsDestroyedAfterHostShutdown_DoNotThrow()
    {
        var ball = Shape<SphereCollider>("ball", Vector3.Zero, body: true);
        ball.GameObject.AddComponent<HingeJoint>();
        Host.Step(Dt);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Read while the world still exists, to compare with what the component answers after
        // shutdown.
        Vector3 last = rb.Velocity;
        var errors = new List<string>();
        Log.Handler = new CollectingHandler(errors);
        try
        {
            Host.Dispose();
            // The world's body memory is gone: the component must have let go and answer from its own copy.
            Assert.Null(rb.Body);
            Assert.Equal(last, rb.Velocity);
            EngineObject.DestroyImmediate(ball.GameObject);
        }
        finally
        {
            // The handler belongs to the whole process, so it is removed even when an assertion
            // fails, or later tests would write into this list.
            Log.Handler = null!;
        }
        Assert.Empty(errors);
        Assert.True(ball.IsDestroyed);
    }

    // Only this test's thread: the log is process-wide, and work left by earlier tests may log on other threads.
    private sealed class CollectingHandler(List<string> errors) : ILogHandler
    {
        /// <summary>
        /// Set when the handler is constructed, which happens on the test's thread, and compared in
        /// Write with the thread that logs.
        /// </summary>
        private readonly int thread = Environment.CurrentManagedThreadId;

        public void Write(LogLevel level, string message, string stackTrace, Exception? exception)
        {
            if (level >= LogLevel.Error && Environment.CurrentManagedThreadId == thread) errors.Add(message + exception);
        }
    }

    // A vector normalised from zero is NaN: one such value must not end physics for every body of the world.
    [Theory]
    [InlineData("velocity")]
    [InlineData("angular velocity")]
    [InlineData("force")]
    [InlineData("torque")]
    [InlineData("teleport")]
    [InlineData("move position")]
    [InlineData("move rotation")]
    [InlineData("transform")]
    public void NotFiniteValue_IsRejectedWithAnError_AndTheWorldGoesOn(string how)
    {
        Ground(top: 0f);
        var faulty = Shape<SphereCollider>("faulty", new Vector3(0, 3, 0), body: true).AttachedRigidbody!;
        // This body and the next stand 5 away on either side. They get no bad value and show
        // whether the rest of the world keeps moving.
        var other = Shape<SphereCollider>("other", new Vector3(5, 3, 0), body: true);
        var other2 = Shape<CapsuleCollider>("other2", new Vector3(-5, 3, 0), body: true);
        Run(0.1f);
        var nan = new Vector3(float.NaN, 0, 0);

        using var log = new LogCapture();
        switch (how)
        {
            case "velocity": faulty.Velocity = nan; break;
            case "angular velocity": faulty.AngularVelocity = nan; break;
            case "force": faulty.AddForce(nan, ForceMode.VelocityChange); break;
            case "torque": faulty.AddTorque(nan, ForceMode.VelocityChange); break;
            case "teleport": faulty.Teleport(nan, Quaternion.Identity); break;
            case "move position": faulty.MovePosition(nan); break;
            // A default quaternion is all zeros and has no length, so it describes no rotation,
            // and normalising it gives NaN.
            case "move rotation": faulty.MoveRotation(default); break;
            // Goes through the transform and not through a Rigidbody member, so the value has to
            // be caught when the pose is taken over.
            default: faulty.Transform.Position = nan; break;
        }
        Run(2f);

        Assert.Contains(log.Errors, m => m.Contains("not finite"));
        Assert.True(float.IsFinite(faulty.Transform.Position.X) && float.IsFinite(faulty.Transform.Rotation.W), $"{faulty.Transform.Position}");
        // The faulty body must itself go on: it falls from 3 and rests at its radius of 0.5. The
        // capsule rests at 1, half its default height.
        Assert.InRange(faulty.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(other.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(other2.Transform.Position.Y, 0.9f, 1.1f);
    }
}
