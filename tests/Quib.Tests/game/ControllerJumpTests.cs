/*
 * Tests the timing of jumps, double jumps, the grace period after an edge, and dashes, by pressing
 * scripted keys on a CharacterFixture and reading the controller's state, momentum and OnJump
 * events. Tests first wait for Grounded, so the initial drop does not mix with the jump under
 * test. Durations are counted in fixed steps of 0.02 s, which makes exact equality possible;
 * StepsIn does this counting for the duration test.
 */
using System.Numerics;
using Engine;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class ControllerJumpTests
{
    /// <summary>
    /// Five further steps let the character come to rest after its first contact. The caller owns
    /// the returned fixture and disposes it.
    /// </summary>
    private static CharacterFixture Settled(Action<QuibberAdvancedWalkerController>? tune = null)
    {
        var f = new CharacterFixture(tune: tune);
        f.StepUntil(() => f.State == ControllerState.Grounded);
        f.Step(5);
        return f;
    }

    [Fact]
    public void Jump_HoldsUpwardSpeedForItsDuration_ThenGravityBringsItDown()
    {
        using var f = Settled();
        int jumps = 0;
        f.Controller.OnJump += _ => jumps++;
        f.Press(Key.Space);
        f.StepUntil(() => f.State == ControllerState.Jumping);
        var speeds = new List<float>();
        while (f.State == ControllerState.Jumping)
        {
            speeds.Add(f.Controller.GetMomentum().Y);
            f.Step();
        }
        // 0.2 s at 10 u/s: the jump step and ten held steps (the eleventh is past the duration).
        Assert.Equal(11, speeds.Count);
        Assert.All(speeds, s => Assert.Equal(10f, s, 3));
        Assert.Equal(ControllerState.Rising, f.State);
        float before = f.Controller.GetMomentum().Y;
        f.Step();
        // Gravity of 30 takes 30 × 0.02 = 0.6 u/s from the upward speed in each step.
        Assert.Equal(before - 30f * CharacterFixture.Dt, f.Controller.GetMomentum().Y, 3);

        f.StepUntil(() => f.State == ControllerState.Grounded, 200);
        Assert.Equal(1, jumps);
    }

    [Fact]
    public void ReleasingJump_EndsItEarly_AndGivesALowerApex()
    {
        // Each run has its own fixture, so the second jump starts from the same state as the
        // first. Holding for 20 frames outlasts the 11 jumping steps and gives the full height; 2
        // frames cuts the jump short.
        float Apex(int holdFrames)
        {
            using var f = Settled();
            f.Press(Key.Space);
            f.StepUntil(() => f.State == ControllerState.Jumping);
            f.Step(holdFrames);
            f.Release(Key.Space);
            float apex = 0;
            for (int i = 0; i < 100; i++)
            {
                f.Step();
                apex = MathF.Max(apex, f.Position.Y);
            }
            return apex;
        }
        float full = Apex(20), tapped = Apex(2);
        // From a standing height of 1: about 10 × 0.2 held, then 10² / (2 × 30) while gravity slows it.
        Assert.InRange(full, 4.3f, 4.9f);
        Assert.True(tapped < full - 1f, $"tapped {tapped}, full {full}");
    }

    [Fact]
    public void HoldingJump_ThroughALanding_DoesNotJumpAgain_UntilPressedAnew()
    {
        using var f = Settled();
        int jumps = 0;
        f.Controller.OnJump += _ => jumps++;
        f.Press(Key.Space);
        // Three seconds is enough for the whole jump and the landing, so the key is still down
        // when the ground is reached.
        f.Step(150);
        Assert.Equal(1, jumps);
        Assert.Equal(ControllerState.Grounded, f.State);
        f.Release(Key.Space);
        f.Step(2);
        f.Press(Key.Space);
        f.Step(3);
        Assert.Equal(2, jumps);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void DoubleJump_OncePerAirbornePhase_ReArmedOnLanding(bool hasDoubleJump, int expectedJumpsInAir)
    {
        using var f = Settled();
        f.Controller.hasDoubleJump = hasDoubleJump;
        int jumps = 0;
        var awaiting = new List<bool>();
        f.Controller.OnJump += _ => jumps++;
        f.Controller.OnAwaitingDoubleJump += a => awaiting.Add(a);

        // A tap lasts 15 frames, or 0.3 s; the release matters because a held key does not count
        // as a new press.
        void Tap()
        {
            f.Press(Key.Space);
            f.Step(3);
            f.Release(Key.Space);
            f.Step(12);
        }

        Tap();      // jump
        Tap();      // double jump (falling or rising)
        Tap();      // nothing more
        Assert.Equal(expectedJumpsInAir, jumps);
        if (hasDoubleJump)
        {
            Assert.Contains(true, awaiting);
            // The last event must withdraw the offer: it is raised as true while a second jump is
            // available and as false once that jump is used.
            Assert.False(awaiting[^1]);
        }
        else Assert.Empty(awaiting);

        f.StepUntil(() => f.State == ControllerState.Grounded, 300);
        Assert.False(f.Controller.doubleJumped);
        Tap();
        Tap();
        // The total is doubled only if landing restored the jumps: 2 becomes 4 with the ability
        // and 1 becomes 2 without it.
        Assert.Equal(expectedJumpsInAir * 2, jumps);
    }

    [Theory]
    [InlineData(2, true)]     // within the grace period a jump is still allowed
    [InlineData(8, false)]    // after it the state is Falling and only a double jump could help
    public void WalkingOffAnEdge_GivesAGracePeriodForJumping(int framesAfterEdge, bool jumps)
    {
        using var f = new CharacterFixture(flatGround: false, level: _ =>
            CharacterFixture.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6)));
        f.StepUntil(() => f.State == ControllerState.Grounded);
        f.Controller.movementSpeed = 2f;  // slow, so the character is clear of the edge before the grace period ends
        f.Press(Key.W);
        f.StepUntil(() => f.State != ControllerState.Grounded);
        Assert.Equal(ControllerState.FallingWithGrace, f.State);
        // The grace state lasts six steps. The first case adds 0 steps and presses at its start;
        // the second adds 6, by which time the state has run out.
        f.Step(framesAfterEdge - 2);
        int count = 0;
        f.Controller.OnJump += _ => count++;
        f.Press(Key.Space);
        f.Step(2);
        Assert.Equal(jumps ? 1 : 0, count);
        Assert.Equal(jumps ? ControllerState.Jumping : ControllerState.Falling, f.State);
    }

    /// <summary>
    /// The state must already be current, otherwise the result is 0. The limit of 200 turns a state
    /// that does not end into a failed count instead of an endless loop.
    /// </summary>
    private static int StepsIn(CharacterFixture f, ControllerState state)
    {
        int steps = 0;
        while (f.State == state && steps < 200)
        {
            steps++;
            f.Step();
        }
        return steps;
    }

    // Durations counted in steps of 0.02 s: a state that ends when more than d has passed lasts d / 0.02 + 1 steps,
    // early in a session and late in one alike.
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(3000f)]
    public void HeldJump_Grace_AndDash_LastTheSameStepsAtAnySessionTime(float startTime)
    {
        // At 3000 s neighbouring float values are about 0.00024 apart, so a duration worked out
        // from float clock readings could end a step early or late.
        using (var f = new CharacterFixture(startTime: startTime))
        {
            f.StepUntil(() => f.State == ControllerState.Grounded);
            f.Step(5);
            f.Press(Key.Space);
            // StepUntil stops on the first step in the state, so StepsIn misses none of them: 0.2
            // / 0.02 + 1 = 11.
            f.StepUntil(() => f.State == ControllerState.Jumping, 3);
            Assert.Equal(11, StepsIn(f, ControllerState.Jumping));
        }

        GameObject? ledge = null;
        using (var f = new CharacterFixture(flatGround: false, startTime: startTime,
                   level: _ => ledge = CharacterFixture.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4))))
        {
            f.StepUntil(() => f.State == ControllerState.Grounded);
            f.Step(5);
            // Switching the ground off starts the fall at a known step, without the walk to an
            // edge.
            ledge!.SetActive(false);
            f.StepUntil(() => f.State == ControllerState.FallingWithGrace, 3);
            // Six steps correspond to a grace period of 0.1 s: 0.1 / 0.02 + 1.
            Assert.Equal(6, StepsIn(f, ControllerState.FallingWithGrace));
            Assert.Equal(ControllerState.Falling, f.State);
        }

        using (var f = new CharacterFixture(startTime: startTime, tune: c => c.dashDefaultOn = true))
        {
            f.StepUntil(() => f.State == ControllerState.Grounded);
            f.Step(5);
            f.Press(Key.LeftShift);
            f.StepUntil(() => f.State == ControllerState.Dashing, 3);
            Assert.Equal(11, StepsIn(f, ControllerState.Dashing));
        }
    }
}
