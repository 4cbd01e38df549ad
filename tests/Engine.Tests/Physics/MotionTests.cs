/*
 * Checks how bodies move under different drivers: kinematic bodies moved through their transform
 * or by MovePosition, crates pushed or carried by them, and fast bodies meeting a thin wall. A
 * last test runs the same scene in two hosts and compares event logs and final poses. The order of
 * moving and stepping matters throughout, because a transform changed after a step is seen by
 * physics in a later one. Expected values come from unit boxes, whose faces lie 0.5 from their
 * centre.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class MotionTests : PhysicsFixture
{
    [Fact]
    public void KinematicMovedByTransformEachFrame_PushesDynamicBodySmoothly()
    {
        // The pusher covers 240 * 0.05 = 12 and ends at x = 10 with the crate ahead of it. A
        // ground of size 60 reaches to x = 30, while the default of 20 would end at 10.
        Ground(top: 0f, size: 60f);
        var pusher = Shape<BoxCollider>("pusher", new Vector3(-2, 0.5f, 0), body: true, kinematic: true);
        var crate = Shape<BoxCollider>("crate", new Vector3(0, 0.5f, 0), body: true);
        var crateBody = crate.GetComponent<Rigidbody>()!;
        Run(0.3f);

        const float speed = 3f, frame = 1f / 60f;
        var speeds = new List<float>();
        float worstOverlap = 0f;
        for (int i = 0; i < 240; i++)
        {
            Host.Step(frame);
            pusher.Transform.Position += new Vector3(speed * frame, 0, 0);
            // Distance between the facing sides, negative when they overlap. At the start it is 0
            // - 0.5 - (-2 + 0.5) = 1.
            float gap = crate.Transform.Position.X - 0.5f - (pusher.Transform.Position.X + 0.5f);
            // The gap of 1 closes after about 20 frames at 0.05 each; the remaining skipped frames
            // let the first impact settle, so the samples show steady pushing.
            if (i > 90)
            {
                speeds.Add(crateBody.Velocity.X);
                worstOverlap = MathF.Max(worstOverlap, -gap);
            }
        }

        // A crate that is hit in jerks would alternate between fast and slow. Each sample must lie
        // between 2.7 and 3.3.
        Assert.All(speeds, v => Assert.InRange(v, speed * 0.9f, speed * 1.1f));
        Assert.True(worstOverlap < 0.06f, $"crate sank {worstOverlap} into the pusher");
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void KinematicThatStops_ComesToRestOnItsTransform()
    {
        var platform = Shape<BoxCollider>("platform", Vector3.Zero, body: true, kinematic: true);
        for (int i = 0; i < 30; i++)
        {
            platform.Transform.Position += new Vector3(0.05f, 0, 0);
            platform.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            Host.Step(1f / 60f);
        }
        // The transform no longer changes here, so the body has time to reach the last pose and
        // its velocity can drop to zero.
        Run(0.2f);

        var rb = platform.GetComponent<Rigidbody>()!;
        // 30 moves of 0.05 add up to x = 1.5. The turn is about the platform's own centre and does
        // not shift it.
        Assert.True(Vector3.Distance(platform.Bounds.Center, new Vector3(1.5f, 0, 0)) < 1e-3f, $"body at {platform.Bounds.Center}");
        Assert.True(QuaternionX.Angle(rb.Rotation, platform.Transform.Rotation) < 0.1f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void SleepingCrate_OnPlatformThatStartsMoving_IsCarriedAlong()
    {
        var platform = Shape<BoxCollider>("platform", Vector3.Zero, body: true, kinematic: true);
        platform.Size = new Vector3(4, 0.5f, 4);
        // The platform is 0.5 thick, so its top is at 0.25 and the unit crate rests with its
        // centre at 0.75.
        var crate = Shape<BoxCollider>("crate", new Vector3(0, 0.75f, 0), body: true);
        Run(3f);
        // The test depends on the crate being asleep: a moving support has to wake it, or it would
        // be left hanging in the air.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate should rest first");

        for (int i = 0; i < 50; i++)
        {
            platform.Transform.Position += new Vector3(0.02f, -0.02f, 0);
            Host.Step(Dt);
        }

        // 50 moves lower the platform by 1, so the crate should be near 0.75 - 1 = -0.25. Along x
        // friction has to drag it, which allows it to lag behind the platform's 1.
        Assert.InRange(crate.Transform.Position.Y, -0.35f, -0.15f);
        Assert.InRange(crate.Transform.Position.X, 0.3f, 1.1f);
    }

    [Fact]
    public void MovePosition_KinematicArrivesNextStep_PushingWhatIsInTheWay()
    {
        Ground(top: 0f);
        var pusher = Shape<BoxCollider>("pusher", new Vector3(-1.2f, 0.5f, 0), body: true, kinematic: true);
        var crate = Shape<BoxCollider>("crate", new Vector3(0, 0.5f, 0), body: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        Run(0.2f);

        // The pusher's front face goes from -0.7 to 0, while the crate's near side is at -0.5. The
        // crate is therefore overlapped by 0.5 and has to end near x = 0.5.
        rb.MovePosition(new Vector3(-0.5f, 0.5f, 0));
        Host.Step(Dt);

        Assert.True(Vector3.Distance(pusher.Transform.Position, new Vector3(-0.5f, 0.5f, 0)) < 1e-3f, $"at {pusher.Transform.Position}");
        // More steps without a new target show that the body neither returns nor carries on with
        // the speed of the move.
        Run(0.5f);
        Assert.True(Vector3.Distance(pusher.Transform.Position, new Vector3(-0.5f, 0.5f, 0)) < 1e-3f, "stays where it was moved");
        Assert.True(crate.Transform.Position.X > 0.45f, $"the crate was pushed out only to {crate.Transform.Position.X}");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void FastBody_DoesNotTunnelThroughThinWall(string kind)
    {
        var wall = Shape<BoxCollider>("wall", new Vector3(5, 0, 0));
        // The near face is at 4.75. At 50 units per second a body covers 1 per step of 0.02 s,
        // twice the wall's thickness, so testing for overlap at step ends alone could miss the
        // wall.
        wall.Size = new Vector3(0.5f, 4, 4);
        Collider body = kind == "sphere"
            ? Shape<SphereCollider>("fast", Vector3.Zero, body: true)
            : Shape<BoxCollider>("fast", Vector3.Zero, body: true);
        if (body is SphereCollider s) s.Radius = 0.25f;
        else ((BoxCollider)body).Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = body.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var rec = body.GameObject.AddComponent<Recorder>();
        Host.Step(Dt);
        rb.Velocity = new Vector3(50, 0, 0);

        Run(0.5f);

        // A body reaching 0.25 ahead of its centre comes to rest against the face at x = 4.5; 4.8
        // allows some sinking in.
        Assert.True(body.Transform.Position.X < 4.8f, $"passed the wall: x = {body.Transform.Position.X}");
        // Its first contact comes before it touches; closing in to rest on the wall it stays, with no exit between.
        Assert.Equal(1, rec.Count("CollisionEnter:wall"));
        Assert.Equal(0, rec.Count("CollisionExit:wall"));
    }

    [Fact]
    public void SameScene_SteppedTwice_GivesSameContactsInSameOrder()
    {
        (List<string> first, Vector3 firstPose) = RunStack();
        // The first host has to go before the second is created, as RunStack works on
        // Host.Current. The fixture disposes the first one again after the test, so Dispose must
        // accept a second call.
        Host.Dispose();
        using var second = new Host();
        (List<string> again, Vector3 againPose) = RunStack();

        Assert.True(first.Count > 10);
        // Compares text in order, including the contact points written by EventLog, so a swapped
        // pair of events fails as well as a missing one.
        Assert.Equal(first, again);
        Assert.Equal(firstPose, againPose);
    }

    /// <summary>
    /// Builds and runs the scene in whichever host is current, not in the fixture's Host property,
    /// which still refers to the first one during the second run. The "step" entries tie each event
    /// to its frame.
    /// </summary>
    private static (List<string> Events, Vector3 TopPose) RunStack()
    {
        Host host = Host.Current!;
        var log = new List<string>();
        Ground(top: 0f);
        Trigger("zone", new Vector3(0, 1, 0), new Vector3(3, 1, 3));
        BoxCollider? top = null;
        for (int i = 0; i < 6; i++)
        {
            // The boxes start 0.1 apart in height and are shifted and turned a little more each
            // time, so the stack lands unevenly and yields varied contacts.
            top = Shape<BoxCollider>("box" + i, new Vector3(0.13f * i, 0.6f + 1.1f * i, 0.07f * i), body: true);
            top.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            top.GameObject.AddComponent<EventLog>().Sink = log;
        }
        var sweeper = Shape<SphereCollider>("sweeper", new Vector3(-4, 0.5f, 0), body: true, kinematic: true);
        for (int frame = 0; frame < 180; frame++)
        {
            log.Add("step");
            host.Step(1f / 60f);
            // 180 moves of 0.04 take the sweeper from x = -4 to 3.2, through the place where the
            // stack stands.
            sweeper.Transform.Position += new Vector3(0.04f, 0, 0);
        }
        return (log, top!.Transform.Position);
    }

    /// <summary>
    /// All boxes write to one shared list, which keeps the order of events between different boxes.
    /// Sink has to be set before the first step, as the callbacks use it unchecked.
    /// </summary>
    private sealed class EventLog : Behaviour
    {
        public List<string> Sink = null!;

        protected internal override void OnCollisionEnter(Collision c) => Sink.Add($"{Name} enter {c.Collider.Name} {c.GetContact(0).Point}");
        protected internal override void OnCollisionExit(Collision c) => Sink.Add($"{Name} exit {c.Collider.Name}");
        protected internal override void OnTriggerEnter(Collider other) => Sink.Add($"{Name} trigger {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Sink.Add($"{Name} untrigger {other.Name}");
    }
}
