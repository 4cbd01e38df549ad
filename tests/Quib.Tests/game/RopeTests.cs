/*
 * Hangs a chain of eight hinged bodies in a character fixture and checks how the character catches
 * it, slides down it and leaves it. BuildRope runs inside the fixture's level callback, RopeLevel
 * keeps the rope and controllers it yields, and CatchAt puts the character on a chosen part before
 * a scenario steps on. Step counts stand for time, with 50 steps to the second, so the numbers
 * passed to Step follow the rope's timings. Static configuration and analytics state is shared
 * between tests, so it is reset around each one.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>Ropes of real rigid-body parts on hinge joints, caught by the character.</summary>
public sealed class RopeTests : IDisposable
{
    /// <summary>
    /// Eight parts of 0.5 make a rope 4 units long, reaching from y = 8 at the top down to y = 4.
    /// </summary>
    private const int Parts = 8;
    private const float PartLength = 0.5f;
    private static readonly Vector3 Top = new(0, 8, 4);

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one and Dispose after
    /// it.
    /// </summary>
    public RopeTests() => TA.ResetForTests();

    public void Dispose()
    {
        GameConfig.Reset();
        TA.ResetForTests();
    }

    /// <summary>A rope hanging from <see cref="Top"/>, swinging along z: parts joined by hinges about x, one link per
    /// pair (or fewer).</summary>
    private static Rope BuildRope(int links = Parts - 1, int partMissingBody = -1)
    {
        var root = new GameObject("Rope");
        root.Transform.Position = Top;
        // Stays null for the first part, whose hinge then joins the world and holds up the whole
        // rope.
        Rigidbody? previous = null;
        for (int i = 0; i < Parts; i++)
        {
            var part = new GameObject($"Part {i}") { Layer = CharacterCollisionTests.RopeLayer };
            part.Transform.SetParent(root.Transform, false);
            // Centres of neighbouring parts are one length apart: part 0 sits at y = 7.75 and part
            // 7 at y = 4.25.
            part.Transform.LocalPosition = new Vector3(0, -(i + 0.5f) * PartLength, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, PartLength, 0.4f);
            // Leaves a part with a collider only. Since previous is not advanced, a part after it
            // would hinge to the one before it across the gap.
            if (i == partMissingBody) continue;
            Rigidbody body = part.AddComponent<Rigidbody>();
            var joint = part.AddComponent<HingeJoint>();
            // The hinge sits in the middle of the part's top face, which is where the part above
            // ends, so the chain starts without stretch.
            joint.Anchor = new Vector3(0, PartLength / 2, 0);
            joint.Axis = Vector3.UnitX;
            joint.ConnectedBody = previous;
            previous = body;
        }
        Rope rope = root.AddComponent<Rope>();
        for (int i = 0; i < links; i++)
        {
            // Links become children after all the parts, so child indices 0 to 7 still give parts.
            var link = new GameObject($"Link {i}");
            link.Transform.SetParent(root.Transform, false);
            rope.ropeLinks.Add(link.Transform);
        }
        return rope;
    }

    private sealed class RopeLevel : IDisposable
    {
        public RopeLevel(Vector3? start = null, int links = Parts - 1, int partMissingBody = -1, Action<QuibberAdvancedWalkerController>? tune = null)
        {
            Rope? rope = null;
            CharacterCollisionController? cc = null;
            // Both callbacks must have run by the time the fixture's constructor returns, because
            // rope and cc are read as non-null straight after it. The tune action comes after the
            // collision controller is added, so it can rely on that component.
            F = new CharacterFixture(level: _ => rope = BuildRope(links, partMissingBody), start: start, tune: c =>
            {
                cc = CharacterCollisionTests.AddCollisions(c);
                tune?.Invoke(c);
            });
            Rope = rope!;
            C = cc!;
        }

        public CharacterFixture F { get; }
        public Rope Rope { get; }
        public CharacterCollisionController C { get; }
        public QuibberAdvancedWalkerController W => F.Controller;

        /// <summary>
        /// Valid for 0 to 7 only; higher indices reach the links.
        /// </summary>
        public Transform Part(int i) => Rope.Transform.GetChild(i);

        /// <summary>Lifts the character beside a part and catches it there, in the air.</summary>
        public void CatchAt(int part)
        {
            F.Step(3);
            Transform p = Part(part);
            // The part is 0.4 deep, so 0.8 from its centre leaves 0.6 to its near face.
            W.Transform.Position = p.Position + new Vector3(0, 0, -0.8f);
            F.Step();
            // A catch on the ground is ignored, so a grounded character here would make the next
            // check fail for the wrong reason.
            Assert.NotEqual(ControllerState.Grounded, F.State);
            // Reported directly instead of waiting for a collision, so the test decides which part
            // is caught.
            W.HitRope(p);
            Assert.Equal(ControllerState.RopeSwinging, F.State);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Catch_At7UnitsPerSecond_SwingsWithoutWhipping()
    {
        using var l = new RopeLevel(start: new Vector3(0, 6, 2.5f));
        l.F.Step(2);
        // The rope is 1.5 units ahead, about 0.21 s or 11 steps at this speed, well inside the
        // limit of 40.
        l.W.SetMomentum(new Vector3(0, 0, 7));
        l.F.Press(Key.W);
        l.F.StepUntil(() => l.F.State == ControllerState.RopeSwinging, 40);
        Assert.NotNull(l.W.RopeJoint);
        Assert.NotNull(l.W.RopeJoint!.ConnectedBody);
        // The controller's own gravity is off while it hangs; leaving the rope must bring it back
        // to 30.
        Assert.Equal(0f, l.W.gravity);
        l.F.Release(Key.W);

        // The character (mass 1) against parts of mass 1: a heavier character whips the rope over its top.
        float fastest = 0f, farthest = 0f, highestEnd = float.NegativeInfinity;
        // Three seconds of swinging, with the extremes taken at every step because a whip in the
        // middle would not show in the final state.
        for (int i = 0; i < 150; i++)
        {
            l.F.Step();
            fastest = MathF.Max(fastest, l.W.GetComponent<Rigidbody>()!.Velocity.Length());
            farthest = MathF.Max(farthest, Vector3.Distance(l.F.Position, Top));
            highestEnd = MathF.Max(highestEnd, l.Part(Parts - 1).Position.Y);
        }
        Assert.Equal(ControllerState.RopeSwinging, l.F.State);
        // The character arrives at 7, so the bound leaves 2 units per second for what the swing
        // adds.
        Assert.True(fastest < 9f, $"whipped to {fastest} u/s");
        // The last part starts at y = 4.25, and passing y = 7 would mean the rope is folding up
        // toward its top.
        Assert.True(highestEnd < Top.Y - 1f, $"the rope's end swung up to {highestEnd}");
        // The character stays on the rope (its length plus the character's reach) and the rope swings with it.
        Assert.True(farthest < Parts * PartLength + 1.5f, $"{farthest} from the top");
        Assert.True(MathF.Abs(l.Part(Parts - 1).Position.Z - Top.Z) > 0.3f, "the rope did not swing");
    }

    [Fact]
    public void Slide_MovesPartByPart_BlendingTheAnchor_AndTheLastPartHolds()
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0));
        // Caught on part 5, the character has two slides left, to part 6 and then to part 7.
        l.CatchAt(Parts - 3);
        HingeJoint joint = l.W.RopeJoint!;
        Vector3 caught = joint.ConnectedAnchor;
        l.F.Step(50);                                             // 1 s: the caught anchor holds until the first slide
        Assert.Same(l.Part(Parts - 3).GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal(caught, joint.ConnectedAnchor);
        l.F.Step(1);
        Assert.Same(l.Part(Parts - 2).GetComponent<Rigidbody>(), joint.ConnectedBody);
        // Read on the very step of the switch, so it is the start of the blend back toward the
        // caught anchor.
        Vector3 reconnect = joint.ConnectedAnchor;
        // 25 of the 50 steps in a slide give a blend of 0.5; the tolerance of 0.03 covers a step's
        // difference in timing.
        l.F.Step(25);                                             // half-way: half-way from the reconnection anchor
        Assert.True(Vector3.Distance(Vector3.Lerp(reconnect, caught, 0.5f), joint.ConnectedAnchor) < 0.03f,
            $"anchor {joint.ConnectedAnchor}, from {reconnect} toward {caught}");
        l.F.Step(26);
        Assert.Same(l.Part(Parts - 1).GetComponent<Rigidbody>(), joint.ConnectedBody);
        // No part follows, so neither the body nor the anchor may change during the next 3
        // seconds.
        Vector3 last = joint.ConnectedAnchor;
        l.F.Step(150);
        Assert.Same(l.Part(Parts - 1).GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal(last, joint.ConnectedAnchor);
        Assert.Equal(ControllerState.RopeSwinging, l.F.State);
    }

    [Fact]
    public void JumpOff_MakesThePartsPassable_AndBlocksACatch_ForTheirTimes()
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0));
        l.F.Step(3);
        l.CatchAt(3);
        int jumps = 0;
        l.W.OnJump += _ => jumps++;
        l.F.Press(Key.Space);
        l.F.Step(2);
        Assert.Equal(ControllerState.Jumping, l.F.State);
        Assert.Equal(1, jumps);
        Assert.Null(l.W.RopeJoint);
        // The component must be gone as well as the controller's reference, since a joint left
        // behind would still tie the body to the rope.
        Assert.Null(l.W.GetComponent<HingeJoint>());
        Assert.Equal(30f, l.W.gravity);
        // As triggers, the parts no longer push against the character that has just left them.
        Assert.All(l.Rope.ropeParts, p => Assert.True(p.GetComponent<Collider>()!.IsTrigger));

        l.W.HitRope(l.Part(4));                                   // within 0.15 s: no catch
        Assert.NotEqual(ControllerState.RopeSwinging, l.F.State);
        // With the two steps above this makes 25 since the key press, so the half second is not
        // yet over.
        l.F.Step(23);
        Assert.All(l.Rope.ropeParts, p => Assert.True(p.GetComponent<Collider>()!.IsTrigger));
        l.F.Step(3);                                              // 0.5 s after the jump
        Assert.All(l.Rope.ropeParts, p => Assert.False(p.GetComponent<Collider>()!.IsTrigger));
        // The call refused earlier now succeeds on the same part, which shows that only the
        // elapsed time made the difference.
        l.W.HitRope(l.Part(4));
        Assert.Equal(ControllerState.RopeSwinging, l.F.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a jump in the same step: its joint removal leaves nothing for the dash to remove
    public void DashHeld_LeavesTheRope_WithoutThePowerUp(bool alsoJump)
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0));
        l.CatchAt(2);
        // Precondition: with neither flag set, the dash can only be allowed because the character
        // is on the rope.
        Assert.False(l.W.hasDash || l.W.dashDefaultOn);
        int dashes = 0;
        l.W.OnDash += _ => dashes++;
        l.F.Press(Key.LeftShift);
        if (alsoJump) l.F.Press(Key.Space);
        l.F.Step(2);
        // The key stays down for both steps but must give one dash, and in the second case the
        // dash also wins over the jump.
        Assert.Equal(1, dashes);
        Assert.Equal(ControllerState.Dashing, l.F.State);
        Assert.Null(l.W.RopeJoint);
        Assert.Equal(30f, l.W.gravity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARespawnOrLavaDeathOnTheRope_Detaches_RestoresGravity_AndResetsTheParts(bool lava)
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0));
        l.CatchAt(5);
        l.F.Press(Key.W);
        // 0.8 s of pushing moves the rope away from its start, so that the reset has something to
        // undo.
        l.F.Step(40);
        l.F.Release(Key.W);
        // Copied before the reset, so the comparison below does not depend on what happens to the
        // rope's own list.
        Vector3[] starts = l.Rope.ropeStartingPositions.ToArray();
        Assert.True(Vector3.Distance(l.Part(Parts - 1).LocalPosition, starts[^1]) > 0.1f, "the rope did not move");

        if (lava)
        {
            // Bit 3 of the mask matches the 3 passed to Trigger below.
            l.C.lavaLayerMask = 1 << 3;
            var pit = CharacterCollisionTests.Trigger("Lava", l.F.Position, new Vector3(3, 3, 3), 3);
            l.F.Step(2);
            Assert.True(l.C.isDead);
            Assert.Null(l.W.RopeJoint);
            // Death sets a weaker gravity of 5, and the usual 30 returns only with the respawn.
            Assert.Equal(5f, l.W.gravity);
            // Removed before the wait so that it cannot kill the character a second time.
            EngineObject.Destroy(pit);
            l.F.StepUntil(() => !l.C.isDead, 120);
        }
        else l.C.ResetPlayer(false);

        Assert.Null(l.W.RopeJoint);
        Assert.NotEqual(ControllerState.RopeSwinging, l.F.State);
        Assert.Equal(30f, l.W.gravity);
        for (int i = 0; i < Parts; i++)
        {
            // Position alone is not enough: velocity left in a part would set the rope swinging
            // again, so both are checked.
            Assert.True(Vector3.Distance(starts[i], l.Part(i).LocalPosition) < 1e-3f, $"part {i} at {l.Part(i).LocalPosition}");
            Assert.Equal(Vector3.Zero, l.Rope.ropeParts[i].Velocity);
        }
    }

    [Fact]
    public void ALedgeTouchedOnTheRope_IsNotGrabbed()
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0));
        l.CatchAt(4);
        bool grabbed = false;
        l.W.OnLedgeGrabbed += _ => grabbed = true;
        // A ledge above and ahead of the character, reported directly. The event flag also catches
        // a grab that would be over before the final state check.
        l.W.HitLedge(l.F.Position + new Vector3(0, 1, 0.5f));
        l.F.Step(60);
        Assert.False(grabbed);
        Assert.Equal(ControllerState.RopeSwinging, l.F.State);
        Assert.NotNull(l.W.RopeJoint);
    }

    [Fact]
    public void CaughtWhileGrounded_IsIgnored_AndAForeignPartGivesTheFirst()
    {
        using var l = new RopeLevel();
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        l.W.HitRope(l.Part(Parts - 1));
        Assert.Equal(ControllerState.Grounded, l.F.State);
        Assert.Null(l.W.RopeJoint);
        // The character's body is not in the rope, and the lookup answers with the first part
        // instead of failing.
        Assert.Same(l.Rope.ropeParts[0], l.Rope.NextRopePart(l.W.GetComponent<Rigidbody>()));
        // Null marks the end of the rope, where sliding stops.
        Assert.Null(l.Rope.NextRopePart(l.Rope.ropeParts[^1]));
    }

    [Fact]
    public void APartWithoutABody_AndTooFewLinks_AreBorne()
    {
        using var l = new RopeLevel(start: new Vector3(0, 5, 0), links: 2, partMissingBody: Parts - 1);
        l.F.Step(2);
        // The two links sit between their parts; the other pairs show none.
        Transform link = l.Rope.ropeLinks[1];
        // With the rope at rest, parts 1 and 2 are at y = 7.25 and 6.75, so their link belongs at
        // 7.
        Assert.True(Vector3.Distance((l.Part(1).Position + l.Part(2).Position) / 2, link.Position) < 1e-3f);
        // The link's forward axis points up the rope: from y = 7, a quarter unit along it leads to
        // part 1 at 7.25.
        Assert.Equal(l.Part(1).Position.Y, link.Position.Y + PartLength / 2 * link.Forward.Y, 2);
        l.CatchAt(Parts - 1);
        Assert.Null(l.W.RopeJoint!.ConnectedBody);              // joined to the world instead
        // Longer than the one second before a slide, so the slide timer also runs out on a part
        // without a body.
        l.F.Step(60);
        Assert.Equal(ControllerState.RopeSwinging, l.F.State);
    }
}
