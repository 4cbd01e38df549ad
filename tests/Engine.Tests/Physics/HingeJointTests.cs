/*
 * Drives hinge joints through small simulated scenes and checks the resulting motion: swinging
 * from a world pivot, hanging from other bodies, turning by motor, stopping at limits and holding
 * a chain together. The tests share a pattern: place bodies, add a HingeJoint and set its anchor
 * and axis, step the host, then compare positions or angles with values worked out from the
 * geometry. Ball builds the small spheres; the rope test assembles capsules under a parent object
 * instead. Anchors are given in the jointed body's own space, so the starting position of a body
 * decides where its pivot lies in the world.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class HingeJointTests : PhysicsFixture
{
    /// <summary>
    /// Shape returns the collider, so the radius is set there and the Rigidbody added by body: true
    /// is fetched for the caller. With radius 0.2, two balls touch once their centres are less than
    /// 0.4 apart.
    /// </summary>
    private static Rigidbody Ball(string name, Vector3 at)
    {
        var ball = Shape<SphereCollider>(name, at, body: true);
        ball.Radius = 0.2f;
        return ball.GetComponent<Rigidbody>()!;
    }

    [Fact]
    public void HingeToWorld_KeepsDistance_AndLetsBodySwing()
    {
        var rb = Ball("bob", new Vector3(2, 0, 0));
        var hinge = rb.GameObject.AddComponent<HingeJoint>();
        // The anchor is local to the bob: (2,0,0) + (-2,0,0) puts the pivot at the world origin.
        // With no connected body the connected anchor is that world point, hence the zero checked
        // below.
        hinge.Anchor = new Vector3(-2, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        Assert.Equal(Vector3.Zero, hinge.ConnectedAnchor);

        float minX = float.MaxValue, maxDrift = 0f, minY = 0f;
        // 150 steps of 0.02 s make 3 s, enough for the bob to pass the bottom and climb the other
        // side.
        for (int i = 0; i < 150; i++)
        {
            Host.Step(Dt);
            Vector3 p = rb.Transform.Position;
            // The pivot is the origin, so the length of p is the distance to the pivot, which must
            // stay at the starting 2.
            maxDrift = MathF.Max(maxDrift, MathF.Abs(p.Length() - 2f));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            Assert.Equal(0f, p.Z, 3);
        }

        Assert.True(maxDrift < 0.05f, $"drifted {maxDrift} from the pivot distance");
        // The lowest point of a circle of radius 2 is y = -2; -1.9 leaves room for the discrete
        // steps jumping over the exact bottom.
        Assert.True(minY < -1.9f, "swung through the bottom");
        Assert.True(minX < -1.5f, $"swung up the other side only to x {minX}");
        Assert.True(MathF.Abs(hinge.Angle) > 0f);
    }

    [Fact]
    public void Reconnect_ToAnotherBody_ConfiguresConnectedAnchorFromPoses()
    {
        var first = Ball("first", new Vector3(0, 5, 0));
        var second = Ball("second", new Vector3(0, 3, 0));
        // Kinematic bodies ignore gravity, so both supports stay where they were placed and their
        // centres can be used as constants below.
        first.IsKinematic = second.IsKinematic = true;
        var rider = Ball("rider", new Vector3(1, 4, 0));
        var hinge = rider.GameObject.AddComponent<HingeJoint>();

        hinge.ConnectedBody = first;
        // The anchor was left at the rider's centre, so the connected anchor is the rider seen
        // from first: (1,4,0) - (0,5,0) = (1,-1,0).
        Assert.Equal(new Vector3(1, -1, 0), hinge.ConnectedAnchor);

        Run(0.5f);
        // Assigning another body recomputes the connected anchor from the poses at this moment, so
        // the rider keeps its place instead of being pulled to the old offset. Second is not
        // rotated, so its local space is world space minus (0,3,0).
        hinge.ConnectedBody = second;
        Vector3 at = rider.Transform.Position;
        Assert.True(Vector3.Distance(hinge.ConnectedAnchor, at - new Vector3(0, 3, 0)) < 1e-3f);

        Run(1f);
        Assert.True(Vector3.Distance(rider.Transform.Position, new Vector3(0, 3, 0)) - (at - new Vector3(0, 3, 0)).Length() < 0.05f);
    }

    [Fact]
    public void JoinedBodies_DoNotCollide_UntilJointRemoved()
    {
        var top = Ball("top", new Vector3(0, 2, 0));
        top.IsKinematic = true;
        // The centres are 0.3 apart while the radii add up to 0.4, so the balls overlap by 0.1.
        // Without the joint suppressing contacts between its two bodies they would collide and be
        // pushed apart.
        var low = Ball("low", new Vector3(0, 1.7f, 0));
        var rec = low.GameObject.AddComponent<Recorder>();
        var hinge = low.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = top;

        Run(0.5f);
        Assert.DoesNotContain("CollisionEnter:top", rec.Calls);
        Assert.True(Vector3.Distance(low.Transform.Position, new Vector3(0, 1.7f, 0)) < 0.05f);

        // Removing the joint takes away the support, and low must drop at least 0.7 within the
        // next half second.
        EngineObject.Destroy(hinge);
        Run(0.5f);
        Assert.True(low.Transform.Position.Y < 1f, "falls once released");
    }

    [Fact]
    public void Motor_TurnsHingedWheel()
    {
        var wheel = Ball("wheel", Vector3.Zero);
        // Without gravity the motor is the sole source of rotation.
        wheel.UseGravity = false;
        var hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 100f);

        Run(0.5f);

        // The motor speed is in degrees per second and the body reports radians: 90 degrees is
        // about 1.57 rad, inside the range.
        Assert.InRange(wheel.AngularVelocity.Y, 1.4f, 1.7f);
    }

    [Theory]
    [InlineData(5f, 0.05f)]
    [InlineData(25f, 0.15f)]
    public void RopeChain_BuiltInScene_KeepsLinkLengths_WhilePushed(float impulse, float tolerance)
    {
        var root = new GameObject("rope");
        root.Transform.Position = new Vector3(0, 10, 0);
        Rigidbody? previous = null;
        var parts = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var part = new GameObject("part" + i);
            part.Transform.SetParent(root.Transform, false);
            // Part centres sit at local y -0.5, -1.5 and so on to -5.5, so with capsules of height
            // 1 each top meets the bottom of the part above.
            part.Transform.LocalPosition = new Vector3(0, -0.5f - i, 0);
            part.AddComponent<CapsuleCollider>().Height = 1f;
            var rb = part.AddComponent<Rigidbody>();
            var hinge = part.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0, 0.5f, 0);
            hinge.Axis = Vector3.UnitZ;
            // Previous is null in the first round, which hinges part0 to the world at its top end,
            // (0,10,0). Later parts hang from the one before.
            hinge.ConnectedBody = previous;
            parts.Add(rb);
            previous = rb;
        }
        Run(0.2f);
        // The push goes to the lowest part, so the load has to travel through all the joints to
        // the pivot.
        parts[^1].AddForce(new Vector3(impulse, 0, 0), ForceMode.Impulse);

        // Each part's top must stay on the bottom of the part above it.
        float worst = 0f;
        for (int f = 0; f < 100; f++)
        {
            Host.Step(Dt);
            for (int i = 1; i < parts.Count; i++)
            {
                Vector3 top = parts[i].Transform.TransformPoint(new Vector3(0, 0.5f, 0));
                Vector3 above = parts[i - 1].Transform.TransformPoint(new Vector3(0, -0.5f, 0));
                // Keeps the widest gap seen at any joint in any step, so a joint that opens
                // briefly and closes again still counts.
                worst = MathF.Max(worst, Vector3.Distance(top, above));
            }
        }
        Assert.True(worst < tolerance, $"a joint opened by {worst}");
        // At the end the rope may be passing through the middle, so either a sideways offset or
        // remaining speed counts as swinging.
        Assert.True(parts[^1].Position.X > 0.5f || parts[^1].Position.X < -0.5f || parts[^1].Velocity.Length() > 0.1f, "the rope swings");
        Assert.True(Vector3.Distance(parts[0].Position, new Vector3(0, 9.5f, 0)) < 0.3f, "the top stays at its pivot");
    }

    [Fact]
    public void Limits_StopTheSwing()
    {
        var rb = Ball("bob", new Vector3(2, 0, 0));
        var hinge = rb.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-2, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        // Limits are in degrees, measured from the pose in which the hinge was set up, here the
        // horizontal arm.
        hinge.Limits = new JointLimits(-30f, 30f);

        float lowest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Host.Step(Dt);
            lowest = MathF.Min(lowest, rb.Transform.Position.Y);
        }

        // 30 degrees down from the horizontal: y = -2 sin 30 = -1.
        Assert.InRange(lowest, -1.15f, -0.85f);
        // The sign of the angle depends on the turning direction about the axis, so its size is
        // compared.
        Assert.InRange(MathF.Abs(hinge.Angle), 25f, 35f);
    }
}
