/*
 * Drives the walker controller through a real character in a headless scene and checks its state
 * machine and momentum: dashes, slopes, pushes, moving platforms, ledges, power-ups, ceilings and
 * walls. A test builds a CharacterFixture, with `tune` adjusting the controller and `level` adding
 * geometry, presses keys, steps the simulation, then reads the state, momentum or position. Timing
 * is counted in steps, so the step counts are part of what is being checked. Tests that register
 * game configuration empty the shared registry in a finally block, because it would otherwise leak
 * into the next test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class ControllerMotionTests
{
    [Fact]
    public void Dash_NeedsItsDelay_EndsOnRelease_AndHoldingDoesNotRepeat()
    {
        // dashDefaultOn gives the dash without collecting its power-up; the next test covers the
        // case without it.
        using var f = new CharacterFixture(tune: c => c.dashDefaultOn = true);
        f.StepUntil(() => f.State == ControllerState.Grounded);
        int dashes = 0;
        // Dashes are counted through the event, since looking at the state alone could not tell
        // one long dash from two.
        f.Controller.OnDash += _ => dashes++;

        f.Press(Key.LeftShift);
        f.StepUntil(() => f.State == ControllerState.Dashing);
        // Without a camera the character's own forward is the dash direction.
        Assert.True(f.Controller.GetMomentum().Z >= 9.5f);
        f.Step(150);              // held past the delay: the lock holds until release
        Assert.Equal(1, dashes);

        // The steps between release and press let the controller see the key up; released and
        // pressed within one frame, the key could look as if it had been held throughout.
        f.Release(Key.LeftShift);
        f.Step(2);
        f.Press(Key.LeftShift);
        // The limit of 3 steps proves that this second dash starts at once, the delay having run
        // out during the 150 held steps.
        f.StepUntil(() => f.State == ControllerState.Dashing, 3);
        Assert.Equal(2, dashes);
        f.Release(Key.LeftShift);
        f.Step(2);                // releasing ends the dash at once
        Assert.Equal(ControllerState.Falling, f.State);

        f.Press(Key.LeftShift);   // pressed anew within 2 s of the last dash
        f.Step(20);
        Assert.Equal(2, dashes);
    }

    [Fact]
    public void Dash_WithoutThePowerUp_DoesNothing_UntilCollected()
    {
        using var f = new CharacterFixture();
        f.StepUntil(() => f.State == ControllerState.Grounded);
        int collected = 0;
        f.Controller.OnCollectedDash += () => collected++;
        f.Press(Key.LeftShift);
        f.Step(5);
        Assert.NotEqual(ControllerState.Dashing, f.State);
        // The key must be seen released before the power-up arrives, so that the later press
        // counts as a new one.
        f.Release(Key.LeftShift);
        f.Step(2);
        // The event is raised inside the call, so the count is already 1 before another step runs.
        f.Controller.CollectPowerup(_Quib.Scripts.CollectableType.dash);
        Assert.Equal(1, collected);
        f.Press(Key.LeftShift);
        f.Step(3);
        Assert.Equal(ControllerState.Dashing, f.State);
    }

    /// <summary>
    /// With the limit tuned to 30 degrees, 20 lies below it and 40 above it. There is no flat
    /// ground, so the tilted box alone decides the state.
    /// </summary>
    [Theory]
    [InlineData(20f, ControllerState.Grounded)]
    [InlineData(40f, ControllerState.Sliding)]
    public void Slope_AboveTheLimit_Slides_AndCannotBeWalkedUp(float degrees, ControllerState expected)
    {
        // The slope rises toward +z; the character stands on it, facing uphill.
        using var f = new CharacterFixture(flatGround: false, start: new Vector3(0, 1.6f, 0),
            tune: c => c.slopeLimit = 30f,
            level: _ => CharacterFixture.Box("Slope", new Vector3(0, -0.5f, 0), new Vector3(8, 1, 30), QuaternionX.Euler(-degrees, 0, 0)));
        f.Step(20);
        Assert.Equal(expected, f.State);
        f.Press(Key.W);
        // Read before any step has seen the W key, so the whole effect of 30 steps of walking
        // uphill is measured from here.
        float z0 = f.Position.Z;
        f.Step(30);
        if (expected == ControllerState.Sliding)
        {
            Assert.Equal(ControllerState.Sliding, f.State);
            Assert.True(f.Position.Z < z0, $"slid from {z0} to {f.Position.Z}");
            f.Press(Key.Space);   // a jump from Sliding is allowed
            f.Step(2);
            Assert.Equal(ControllerState.Jumping, f.State);
        }
        else Assert.True(f.Position.Z > z0 + 2f);
    }

    /// <summary>
    /// A push is not added all at once: each step adds what is left of it to the momentum, then the
    /// remainder shrinks by a factor of 1 - 10 * Dt. At a step of 0.02 s a push of 5 adds 5, 4,
    /// 3.2, 2.56 and 2.048.
    /// </summary>
    [Fact]
    public void ApplyForce_IsSpentOverSeveralSteps()
    {
        // In the air with no gravity and no friction only the push changes the momentum.
        using var f = new CharacterFixture(flatGround: false, start: new Vector3(0, 50, 0), tune: c =>
        {
            c.gravity = 0f;
            c.airStopFriction = 0f;
        });
        f.Step(3);
        var force = new Vector3(5f, 0, 0);
        f.Controller.ApplyForce(force);
        // Taken after ApplyForce but before a step, so the first difference in the loop is the
        // full first share of 5.
        float previous = f.Controller.GetMomentum().X;
        float expectedGain = 5f;
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            float now = f.Controller.GetMomentum().X;
            Assert.Equal(expectedGain, now - previous, 3);
            previous = now;
            // Mirrors the decay in the controller; a change to its rate has to be made here as
            // well.
            expectedGain *= 1f - 10f * CharacterFixture.Dt;
        }
    }

    [Theory]
    [InlineData(null, 10f)]     // configuration not ready: the ride stays the target until landing
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]     // dropped as soon as the character leaves the area
    public void MovingPlatform_GivesRideMomentum_AndLeavingKeepsOrDropsIt(bool? keepRideVelocity, float afterLeaving)
    {
        try
        {
            MovingPlatform? platform = null;
            using var f = new CharacterFixture(flatGround: false, start: new Vector3(0, 1.2f, 0), level: _ =>
            {
                // Ready creates a GameObject, so it runs while the scene is being built. A null
                // leaves the registry empty, which is the case of configuration that is not ready.
                if (keepRideVelocity is { } keep) GameConfig.Ready(c => c.jump_with_ride_velocity_fixed = keep);
                var go = CharacterFixture.Box("Platform", new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4));
                go.AddComponent<Rigidbody>().IsKinematic = true;
                var area = new GameObject("Ride Area");
                area.Transform.SetParent(go.Transform, false);
                area.Transform.LocalPosition = new Vector3(0, 1f, 0);
                var trigger = area.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(4, 2, 4);
                area.AddComponent<TriggerArea>();
                var end = new GameObject("End");
                // The goal is 200 units off, about 20 s at 10 units a second, so the platform
                // keeps moving one way for the whole test.
                end.Transform.Position = new Vector3(200, -0.25f, 0);
                platform = go.AddComponent<MovingPlatform>();
                platform.waypoints.Add(end.Transform);
                platform.waitTime = 0f;
            });
            f.StepUntil(() => f.State == ControllerState.Grounded);
            f.Step(1);
            // Two separate waits: first the ride momentum must reach the platform's speed, then
            // the character's own momentum must catch up with it. Only the second is timed.
            f.StepUntil(() => f.Controller.RideMomentum.X > 9.9f, 20);
            int frames = f.StepUntil(() => f.Controller.GetMomentum().X > 9.9f, 20);
            Assert.InRange(frames, 0, 7);  // about 0.1 s at a friction of 100
            // Carried along means staying near the platform's centre, not merely moving at its
            // speed.
            Assert.InRange(f.Position.X - platform!.Transform.Position.X, -1f, 1f);

            // A full jump carries the character out of the top of the ride area.
            var riders = platform.GetComponentInChildren<TriggerArea>()!.rigidbodiesInTriggerArea;
            Assert.Single(riders);
            f.Press(Key.Space);
            // `riders` is the area's own list, not a snapshot, so its count drops to 0 when the
            // area lets the character go.
            f.StepUntil(() => riders.Count == 0, 60);
            // One more step lets the controller react to having left the area before its ride
            // momentum is read.
            f.Step();
            Assert.NotEqual(ControllerState.Grounded, f.State);
            Assert.Equal(afterLeaving, f.Controller.RideMomentum.X, 3);
        }
        finally
        {
            GameConfig.Reset();
        }
    }

    /// <summary>
    /// A grab pulls with three times the offset to the ledge. The offset (0, 1.5, 0.5) gives a
    /// momentum of (0, 4.5, 1.5), and after about a second the grab ends by itself in Falling.
    /// </summary>
    [Fact]
    public void LedgeGrab_PullsTowardTheLedgePoint_ForItsTime_ThenReleases()
    {
        using var f = new CharacterFixture();
        f.StepUntil(() => f.State == ControllerState.Grounded);
        var grabbed = new List<Vector3>();
        int released = 0;
        f.Controller.OnLedgeGrabbed += grabbed.Add;
        f.Controller.OnLedgeReleased += () => released++;
        Vector3 start = f.Position;
        var ledge = start + new Vector3(0, 1.5f, 0.5f);
        f.Controller.HitLedge(ledge);
        // No step has run yet, so the event must come from HitLedge itself, carrying the exact
        // point it was given.
        Assert.Equal([ledge], grabbed);
        f.Step();
        Assert.Equal(ControllerState.GrabbingLedge, f.State);
        Assert.Equal(0f, Vector3.Distance((ledge - start) * 3f, f.Controller.GetMomentum()), 3);
        f.StepUntil(() => f.State != ControllerState.GrabbingLedge, 60);
        Assert.Equal(1, released);
        // Still the one entry: letting go must not lead to grabbing the same ledge again.
        Assert.Equal([ledge], grabbed);
        Assert.Equal(ControllerState.Falling, f.State);
        // Host time counts from the start of the fixture, so the range covers the short drop to
        // the ground as well as the grab.
        Assert.InRange(f.Host.Time.Time, 1f, 1.2f);
    }

    [Fact]
    public void DashOutOfALedgeGrab_ReleasesTheLedge()
    {
        using var f = new CharacterFixture(tune: c => c.dashDefaultOn = true);
        f.StepUntil(() => f.State == ControllerState.Grounded);
        int released = 0;
        f.Controller.OnLedgeReleased += () => released++;
        f.Controller.HitLedge(f.Position + new Vector3(0, 1.5f, 0.5f));
        f.Step(3);
        Assert.Equal(ControllerState.GrabbingLedge, f.State);
        f.Press(Key.LeftShift);
        f.Step(2);                // input is sampled after the frame's physics step
        Assert.Equal(ControllerState.Dashing, f.State);
        Assert.Equal(1, released);
        // 60 steps outlast the one second a grab would have taken, so its timer running out must
        // not raise a second release.
        f.Step(60);
        Assert.Equal(1, released);
    }

    /// <summary>
    /// The controller takes its double-jump default from configuration a frame after it starts. A
    /// power-up collected before that must survive for each setting, including an explicit false.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void DoubleJumpPowerUp_CollectedInTheFirstFrame_IsKept(bool? onByDefault)
    {
        try
        {
            using var f = new CharacterFixture(level: _ =>
            {
                if (onByDefault is { } on) GameConfig.Ready(c => c.character_double_jump_on_by_default_fixed = on);
            }, tune: c => c.CollectPowerup(_Quib.Scripts.CollectableType.doubleJump));
            // Three steps go past the frame in which the default is applied; checking earlier
            // would miss an overwrite.
            f.Step(3);
            Assert.True(f.Controller.hasDoubleJump);
        }
        finally
        {
            GameConfig.Reset();
        }
    }

    [Fact]
    public void JumpIntoACeiling_EndsTheJump_AndDropsTheUpwardMomentum()
    {
        using var f = new CharacterFixture(level: _ => CharacterFixture.Box("Ceiling", new Vector3(0, 3f, 0), new Vector3(6, 0.4f, 6)));
        f.StepUntil(() => f.State == ControllerState.Grounded);
        f.Press(Key.Space);
        float highest = f.Position.Y;
        // The peak is sampled on every step, because the highest point may last only one step
        // before Falling begins.
        for (int i = 0; i < 40 && f.State != ControllerState.Falling; i++)
        {
            f.Step();
            highest = MathF.Max(highest, f.Position.Y);
        }
        Assert.Equal(ControllerState.Falling, f.State);
        Assert.True(f.Controller.GetMomentum().Y <= 0f);
        // The extra steps catch a body that still drifts upward after the state has changed.
        f.Step(3);
        highest = MathF.Max(highest, f.Position.Y);
        // The head (1 above the position) meets the ceiling's underside at y = 2.8.
        Assert.True(highest <= 1.8f + 0.02f, $"head {highest + 1f - 2.8f} into the ceiling");
    }

    // A wall whose face is at x = 0.5, just touching the character standing at the origin.
    private static void WallOnTheRight(Scene _) => CharacterFixture.Box("Wall", new Vector3(1f, 5f, 0), new Vector3(1, 10, 40));

    /// <summary>
    /// Returns the highest position reached in a jump made while D is held. Both callers use the
    /// same keys and step counts, so two results differ only through the level passed in.
    /// </summary>
    private static float JumpApex(Action<Scene>? level)
    {
        using var f = new CharacterFixture(level: level);
        f.StepUntil(() => f.State == ControllerState.Grounded);
        f.Press(Key.D);
        // Ten steps of walking come before the jump, so with a wall the character is already
        // pressed against it at take-off.
        f.Step(10);
        f.Press(Key.Space);
        float apex = f.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            apex = MathF.Max(apex, f.Position.Y);
        }
        return apex;
    }

    [Fact]
    public void JumpAgainstAWall_PeaksAsInTheOpen()
    {
        // A null level leaves just the flat ground. Friction against the wall, or momentum lost
        // into it, would show up as a lower peak.
        float open = JumpApex(null), wall = JumpApex(WallOnTheRight);
        Assert.Equal(open, wall, 0.05f);
    }

    [Fact]
    public void WalkingIntoAWallAtASlant_KeepsTheSpeedAlongIt()
    {
        float SpeedAlongZ(Action<Scene>? level)
        {
            using var f = new CharacterFixture(level: level);
            f.StepUntil(() => f.State == ControllerState.Grounded);
            f.Press(Key.D);
            f.Press(Key.W);
            // The first 30 steps get up to speed and are not measured; the average is taken over
            // the next 25.
            f.Step(30);
            float z0 = f.Position.Z;
            f.Step(25);
            return (f.Position.Z - z0) / (25 * CharacterFixture.Dt);
        }
        float open = SpeedAlongZ(null), wall = SpeedAlongZ(WallOnTheRight);
        // Two keys together do not add speed: 7 units a second split evenly over both axes leaves
        // 7 / 1.414, about 4.95, along z. The wall may remove the x share but not this one.
        Assert.Equal(7f / MathF.Sqrt(2f), open, 0.1f);
        Assert.Equal(open, wall, 0.1f);
    }
}
