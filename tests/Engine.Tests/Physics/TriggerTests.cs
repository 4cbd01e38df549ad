/*
 * Drives one trigger zone and one moving body through the physics loop and counts the enter, stay
 * and exit messages that Recorder components collect on both objects. Most tests build their scene
 * with Setup, move or remove the ball, step the simulation, then compare counts. Exactly one enter
 * and one exit are expected per visit, however the ball leaves. The last two tests build their own
 * scenes, for a trigger destroyed inside its own callback and for a solid collider turned into a
 * trigger.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// The ball starts at x = -3, outside the zone, so no enter is due until a test moves it.
    /// Gravity is off, which keeps it on the x axis where it must cross the zone.
    /// </summary>
    private (Recorder Zone, Recorder Mover, SphereCollider Ball) Setup(bool kinematic = false)
    {
        var zone = Trigger("zone", Vector3.Zero, new Vector3(2, 2, 2)).GameObject.AddComponent<Recorder>();
        var ball = Shape<SphereCollider>("ball", new Vector3(-3, 0, 0), body: true, kinematic: kinematic);
        ball.Radius = 0.25f;
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        return (zone, ball.GameObject.AddComponent<Recorder>(), ball);
    }

    [Fact]
    public void BodyPassingThrough_EntersAndExitsOnce_OnBothSides()
    {
        var (zone, mover, ball) = Setup();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);

        // At 4 units a second for 2 seconds an unhindered ball gets from x = -3 to about 5, so the
        // check for more than 3 fails if the zone slows it much.
        Run(2f);

        Assert.Equal(1, zone.Count("TriggerEnter:ball"));
        Assert.Equal(1, zone.Count("TriggerExit:ball"));
        Assert.Equal(1, mover.Count("TriggerEnter:zone"));
        Assert.Equal(1, mover.Count("TriggerExit:zone"));
        Assert.Contains("TriggerStay:ball", zone.Calls);
        Assert.True(ball.Transform.Position.X > 3f, "a trigger must not stop the body");
    }

    [Fact]
    public void KinematicMovedByTransform_EntersStaticTrigger()
    {
        var (zone, _, ball) = Setup(kinematic: true);
        // Fifty moves of 0.12 add up to 6, from x = -3 to 3, so the ball ends as far beyond the
        // zone as it began before it. A step after each move lets physics see the positions in
        // between.
        for (int i = 0; i < 50; i++)
        {
            ball.Transform.Position += new Vector3(0.12f, 0, 0);
            Host.Step(Dt);
        }
        Assert.Equal(1, zone.Count("TriggerEnter:ball"));
        Assert.Equal(1, zone.Count("TriggerExit:ball"));
    }

    public static TheoryData<string> LeaveWays => new() { "disable collider", "deactivate object", "destroy object", "teleport" };

    [Theory]
    [MemberData(nameof(LeaveWays))]
    public void LeavingWithoutMoving_StillGivesOneExit(string how)
    {
        var (zone, mover, ball) = Setup();
        // The ball is placed in the zone before the first step, so the enter comes from overlap
        // alone and each way of leaving starts from the same state.
        ball.Transform.Position = Vector3.Zero;
        Run(0.1f);
        Assert.Equal(1, zone.Count("TriggerEnter:ball"));

        var rb = ball.GetComponent<Rigidbody>()!;
        switch (how)
        {
            case "disable collider": ball.Enabled = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(ball.GameObject); break;
            default: rb.Teleport(new Vector3(10, 0, 0), Quaternion.Identity); break;
        }
        Run(0.2f);

        Assert.Equal(1, zone.Count("TriggerExit:ball"));
        Assert.Equal(1, zone.Count("TriggerEnter:ball"));
        // Only the teleport leaves the ball's object and collider active, so only there is the
        // mover's own exit message required.
        if (how == "teleport") Assert.Equal(1, mover.Count("TriggerExit:zone"));
    }

    [Fact]
    public void TriggerDestroyedInItsEnter_IsCollectedOnce()
    {
        var coin = Trigger("coin", Vector3.Zero, new Vector3(1, 1, 1));
        var body = Shape<SphereCollider>("player", new Vector3(0, 0, 0), body: true);
        body.GetComponent<Rigidbody>()!.UseGravity = false;
        // A second collider on the same body overlaps the coin in the same step.
        var feet = new GameObject("feet");
        feet.Transform.SetParent(body.Transform, false);
        feet.AddComponent<SphereCollider>().IsTrigger = true;
        int collected = 0;
        var rec = body.GameObject.AddComponent<Recorder>();
        rec.OnEnterTrigger = other =>
        {
            // Other triggers, the feet among them, must not count. The counter rises before the
            // destroy, so a second coin message in the same step would make it 2.
            if (other.Name != "coin") return;
            collected++;
            EngineObject.Destroy(other.GameObject);
        };

        Run(0.2f);

        Assert.Equal(1, collected);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void IsTriggerSwitchedOn_LetsBodyPassThrough()
    {
        Ground(top: 0f);
        var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.6f, 0), body: true);
        // The ball has to come to rest on the ground first; otherwise ending below zero would not
        // show that the switch to trigger let it through.
        Run(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);

        ball.IsTrigger = true;
        Run(0.5f);

        Assert.True(ball.Transform.Position.Y < 0f);
    }
}
