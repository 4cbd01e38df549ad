using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class HingeJointTests : PhysicsFixture
{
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
        hinge.Anchor = new Vector3(-2, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        Assert.Equal(Vector3.Zero, hinge.ConnectedAnchor);

        float minX = float.MaxValue, maxDrift = 0f, minY = 0f;
        for (int i = 0; i < 150; i++)
        {
            Host.Step(Dt);
            Vector3 p = rb.Transform.Position;
            maxDrift = MathF.Max(maxDrift, MathF.Abs(p.Length() - 2f));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            Assert.Equal(0f, p.Z, 3);
        }

        Assert.True(maxDrift < 0.05f, $"drifted {maxDrift} from the pivot distance");
        Assert.True(minY < -1.9f, "swung through the bottom");
        Assert.True(minX < -1.5f, $"swung up the other side only to x {minX}");
        Assert.True(MathF.Abs(hinge.Angle) > 0f);
    }

    [Fact]
    public void Reconnect_ToAnotherBody_ConfiguresConnectedAnchorFromPoses()
    {
        var first = Ball("first", new Vector3(0, 5, 0));
        var second = Ball("second", new Vector3(0, 3, 0));
        first.IsKinematic = second.IsKinematic = true;
        var rider = Ball("rider", new Vector3(1, 4, 0));
        var hinge = rider.GameObject.AddComponent<HingeJoint>();

        hinge.ConnectedBody = first;
        Assert.Equal(new Vector3(1, -1, 0), hinge.ConnectedAnchor);

        Run(0.5f);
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
        var low = Ball("low", new Vector3(0, 1.7f, 0));
        var rec = low.GameObject.AddComponent<Recorder>();
        var hinge = low.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = top;

        Run(0.5f);
        Assert.DoesNotContain("CollisionEnter:top", rec.Calls);
        Assert.True(Vector3.Distance(low.Transform.Position, new Vector3(0, 1.7f, 0)) < 0.05f);

        EngineObject.Destroy(hinge);
        Run(0.5f);
        Assert.True(low.Transform.Position.Y < 1f, "falls once released");
    }

    [Fact]
    public void Motor_TurnsHingedWheel()
    {
        var wheel = Ball("wheel", Vector3.Zero);
        wheel.UseGravity = false;
        var hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 100f);

        Run(0.5f);

        Assert.InRange(wheel.AngularVelocity.Y, 1.4f, 1.7f);
    }
}
