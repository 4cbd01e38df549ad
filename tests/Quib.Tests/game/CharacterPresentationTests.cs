/*
 * Tests what the player sees and hears of the character: landing and jump triggers, footsteps, the
 * ground shadow, the coin star and the hands at a ledge. Some tests build a small scene on their
 * own Host and raise events through ScriptedController, which isolates the presentation from real
 * movement. Others use CharacterFixture, because they need real running, falling or grabbing. In
 * both, the scene callback assigns captured locals, a step lets the components start, and the
 * assertions then read the animator, the list of played clips or the transforms.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Ketrim;
using Morlix.Misc;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class CharacterPresentationTests
{
    /// <summary>A controller whose velocity and landings the test sets.</summary>
    private sealed class ScriptedController : Controller
    {
        /// <summary>
        /// Zero velocity and permanent ground contact keep the components quiet, so what a test
        /// observes comes from the Land or Jump it raised itself.
        /// </summary>
        public override Vector3 GetVelocity() => Vector3.Zero;
        public override Vector3 GetMovementVelocity() => Vector3.Zero;
        public override bool IsGrounded() => true;
        public void Land(Vector3 momentum) => RaiseLand(momentum);
        public void Jump(Vector3 momentum) => RaiseJump(momentum);
    }

    /// <summary>
    /// Eight zero samples are enough, since the tests compare which clip object was played and do
    /// not examine its sound.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[8], 8000);

    /// <summary>
    /// The limit is inclusive: 4.9 gives neither trigger nor sound, while exactly 5 gives both.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(12f, true)]
    public void Landing_IsAnimatedAndHeard_FromFiveUnitsPerSecondDown(float speed, bool hard)
    {
        using var host = new Host();
        ScriptedController? controller = null;
        Animator? animator = null;
        AudioClip land = Clip("land");
        var played = new List<AudioClip>();
        host.Scenes.Register("s", _ =>
        {
            var go = new GameObject("Character");
            controller = go.AddComponent<ScriptedController>();
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            animator = model.AddComponent<Animator>();
            // No Animator is assigned here; the controller on the parent has to find the one on
            // the child model, which therefore exists first.
            go.AddComponent<QuibberAnimationController>();
            go.AddComponent<AudioSource>().OneShotPlayed += (c, _) => played.Add(c);
            go.AddComponent<QuibberAudioControl>().landClip = land;
        });
        host.Scenes.LoadScene("s");
        host.Step(0.02f);
        // The sideways 3 guards the rule that only the downward part counts: with 4.9 down the
        // whole momentum is about 5.7 long, so a check on its length would wrongly pass the limit
        // of 5.
        controller!.Land(new Vector3(3, -speed, 0));
        Assert.Equal(hard, animator!.IsTriggerSet("OnLand"));
        // The list comparison also fixes the count: a hard landing plays the clip once, not twice.
        Assert.Equal(hard ? [land] : [], played);
    }

    /// <summary>
    /// The expected sizes equal the height held between 1 and 4: 0 gives 1, 2.5 stays 2.5, and both
    /// 5 and 8 give 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(5f, 4f)]
    [InlineData(8f, 4f)]
    [InlineData(0f, 1f)]
    public void Shadow_GrowsWithTheHeightOfTheFeetAboveTheGround(float height, float size)
    {
        using var host = new Host();
        DecalProjector? decal = null;
        GameObject? character = null;
        host.Scenes.Register("s", _ =>
        {
            CharacterFixture.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            character = new GameObject("Character");
            character.Transform.Position = new Vector3(1, 1 + height, 2);   // the position is 1 above the feet
            character.AddComponent<CapsuleCollider>();
            decal = new GameObject("Shadow").AddComponent<DecalProjector>();
            character.AddComponent<CharacterShadowController>().shadowDecal = decal;
        });
        host.Scenes.LoadScene("s");
        host.Step(0.02f);
        Assert.Equal(size, decal!.Size.X, 3);
        Assert.Equal(decal.Size.X, decal.Size.Y);
        // The decal starts at the origin, so it has to be moved under the character's x and z and
        // down to the ground's top at y 0, whatever the height.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 2), decal.Transform.Position) < 1e-3f, $"shadow at {decal.Transform.Position}");

        character!.Transform.Position = new Vector3(30, 3, 0);   // past the ground's edge: the shadow stays
        // Read after the character has moved but before the step, so this is still the shadow's
        // last place on the ground, which ends at x 10.
        Vector3 kept = decal.Transform.Position;
        host.Step(0.02f);
        Assert.Equal(kept, decal.Transform.Position);
    }

    /// <summary>
    /// The size does not rise with the value: a coin worth 2 gets size 3 like one worth 10, while
    /// one worth 5 gets size 2. The dust appears in the two cases of size 3.
    /// </summary>
    [Theory]
    [InlineData(1, "100", 1, false)]
    [InlineData(5, "500", 2, false)]
    [InlineData(2, "200", 3, true)]
    [InlineData(10, "1000", 3, true)]
    public void CoinStar_ShowsTheValueTimes100_AtTheSizeOfTheCoin(int value, string text, int size, bool dust)
    {
        using var host = new Host();
        CharacterEffectsController? effects = null;
        Coin? coin = null;
        host.Scenes.Register("s", _ =>
        {
            var character = new GameObject("Character");
            character.Transform.Position = new Vector3(0, 1, 0);
            effects = character.AddComponent<CharacterEffectsController>();
            effects.starCollectionTemplate = host.Resources.Load<GameObject>("effects/Star")!.GetComponent<StarCollectionVFX>();
            // The offset counts from the feet: the character's position is at y 1, its feet at 0,
            // so the star belongs at y 2 and not at 3.
            effects.starCollectionYOffset = 2f;
            var camera = new GameObject("Camera");
            camera.Transform.Position = new Vector3(0, 1, -10);
            effects.camera = camera.Transform;
            coin = new GameObject("Coin").AddComponent<Coin>();
            coin.value = value;
        });
        host.Scenes.LoadScene("s");
        effects!.CollectCoin(coin!);
        StarCollectionVFX star = host.Scenes.FindFirst<StarCollectionVFX>()!;
        Assert.Equal(text, star.text!.Value);
        Assert.Equal(size, star.animator!.GetInteger("Effect"));
        Assert.Equal(dust, star.magicDustParticles!.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), star.Transform.Position);   // above the feet
        // The star must stay level. It is 1 higher than the camera and 10 away, so pointing it
        // along the line between them would tilt it by about 0.1 and miss the tolerance.
        Assert.True(Vector3.Distance(Vector3X.Forward, star.Transform.Forward) < 1e-3f);   // facing away from the camera
        host.StepFrames(30, 0.02f);   // the pop has played and the star is gone
        Assert.Null(host.Scenes.FindFirst<StarCollectionVFX>());
    }

    [Fact]
    public void CoinStar_IsABallWithPointedTipsAllRound()
    {
        using var host = new Host();
        GameObject? star = null;
        host.Scenes.Register("s", _ => star = GameObject.Instantiate(host.Resources.Load<GameObject>("effects/Star")!));
        host.Scenes.LoadScene("s");
        Transform ball = star!.Transform.Find("Star")!;
        // Lengths and angles below are measured from the world origin, so the check relies on the
        // ball being centred there as well as on this scale.
        ball.LocalScale = Vector3.One;   // the pop's size aside; the star lies in its xy plane
        var directions = new List<float>();
        foreach (MeshRenderer r in ball.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The tips are cubes; other shapes under the ball, such as a round body, have no
            // corners to measure.
            if (r.Primitive != PrimitiveType.Cube) continue;
            // The cube's face in the star's plane, as drawn: a tip is a long thin diamond pointing away from the ball.
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            // The corners go round the face in order, so corners 0 and 2, and 1 and 3, are
            // opposite each other and their differences are the two diagonals.
            Vector2[] c = [.. new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) }.Select(p =>
            {
                Vector3 v = Vector3.Transform(new Vector3(p.Item1 * 0.5f, p.Item2 * 0.5f, 0), m);
                return new Vector2(v.X, v.Y);
            })];
            Vector2 d1 = c[2] - c[0], d2 = c[3] - c[1];
            (Vector2 longer, Vector2 shorter) = d1.Length() >= d2.Length() ? (d1, d2) : (d2, d1);
            Vector2 centre = (c[0] + c[1] + c[2] + c[3]) / 4f;
            string name = r.GameObject.Name + " under " + r.Transform.Parent?.GameObject.Name;
            Assert.True(longer.Length() >= 2f * shorter.Length(), $"{name} is not pointed: diagonals {d1.Length():F2} and {d2.Length():F2}");
            // Either end of the diagonal may come first, so the sign of the dot product is
            // dropped. A value of 0.95 allows about 18 degrees between the tip's long axis and the
            // line from the ball's centre.
            Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(longer), Vector2.Normalize(centre))) > 0.95f, $"{name} does not point away from the ball");
            Assert.True(c.Max(p => p.Length()) > 0.8f, $"{name} does not reach out of the ball");
            directions.Add(MathF.Atan2(centre.Y, centre.X) * 180f / MathF.PI);
        }
        // Checked before the gaps are worked out, because the indexing below would throw on an
        // empty list.
        Assert.InRange(directions.Count, 4, 8);
        directions.Sort();
        // The appended term closes the circle from the last tip back to the first. Tips at -90, 0,
        // 90 and 180 give three gaps of 90 and then -90 + 360 - 180 = 90, so the widest is 90 and
        // passes.
        float widestGap = directions.Zip(directions.Skip(1), (a, b) => b - a).Append(directions[0] + 360f - directions[^1]).Max();
        Assert.True(widestGap < 100f, $"the tips leave a gap of {widestGap:F0} degrees");
    }

    [Fact]
    public void Footsteps_PlayWhileRunning_NeverStandingOrFalling()
    {
        var steps = new List<AudioClip>();
        QuibberAudioControl? audio = null;
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), tune: c =>
        {
            c.GameObject.AddComponent<AudioSource>().OneShotPlayed += (clip, _) => steps.Add(clip);
            audio = c.GameObject.AddComponent<QuibberAudioControl>();
            audio.footStepClips = [Clip("step 1"), Clip("step 2")];
        });
        f.Step(100);   // standing
        Assert.Empty(steps);
        f.Press(Key.W);
        f.Step(50);
        f.Release(Key.W);
        // Seven units at 0.2 per step make about 35 steps; the wide range leaves room for speeding
        // up.
        Assert.InRange(steps.Count, 10, 60);   // 7 u/s for about a second, a step every 0.2 units

        steps.Clear();
        f.Controller.Transform.Position = new Vector3(30, 40, 30);   // off the ground's edge: falling
        f.Step(2);
        for (int i = 0; i < 40; i++)
        {
            // Sideways speed is renewed each frame while the fall speed is kept, so the character
            // does cover ground distance, and silence can only come from its being in the air.
            f.Controller.SetMomentum(new Vector3(6, f.Controller.GetMomentum().Y, 0));
            f.Step();
            // The distance counter may not build up past one step length in the air, or the stored
            // distance would be owed as steps on landing.
            Assert.InRange(audio!.currentFootstepDistance, 0f, 0.2f);
        }
        Assert.Equal(ControllerState.Falling, f.State);
        Assert.Empty(steps);
    }

    [Fact]
    public void AnimationFootsteps_PlayAtEachSignChangeOfTheFootStepCurve()
    {
        var steps = new List<AudioClip>();
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), tune: c =>
        {
            var model = new GameObject("Model");
            model.Transform.SetParent(c.Transform, false);
            model.AddComponent<Animator>();
            c.GameObject.AddComponent<QuibberAnimationController>();
            c.GameObject.AddComponent<AudioSource>().OneShotPlayed += (clip, _) => steps.Add(clip);
            // With an animation controller and Animator present the steps should follow the curve,
            // not the distance covered.
            c.GameObject.AddComponent<QuibberAudioControl>().footStepClips = [Clip("step")];
        });
        f.Step(50);
        Assert.Empty(steps);
        f.Press(Key.W);
        f.Step(100);
        // Two sign changes per run cycle; the cycle plays faster the faster the run.
        Assert.InRange(steps.Count, 3, 20);
    }

    /// <summary>
    /// Both ways out of the grab must put the hands back, since the cleanup may not depend on the
    /// grab's time running out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // ended by a dash instead of its time
    public void Hands_ShowAtTheLedge_AndGoBackWhenTheGrabEnds(bool dashOut)
    {
        Transform? hands = null;
        Animator? animator = null;
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), tune: c =>
        {
            c.dashDefaultOn = true;
            var model = new GameObject("Model");
            model.Transform.SetParent(c.Transform, false);
            animator = model.AddComponent<Animator>();
            hands = new GameObject("Hands").Transform;
            hands.SetParent(c.Transform, false);
            hands.LocalPosition = new Vector3(0, 0.4f, 0.45f);
            c.GameObject.AddComponent<QuibberAnimationController>().hands = hands;
        });
        f.Step(5);
        Assert.False(hands!.GameObject.ActiveSelf);

        var ledge = new Vector3(2, 2.5f, 0);
        // The grab is started directly with a point in space; no ledge geometry exists, so finding
        // ledges is not part of this test.
        f.Controller.HitLedge(ledge);
        Assert.True(hands.GameObject.ActiveSelf);
        // Without a parent the hands stay at the ledge point even if the character moves during
        // the grab.
        Assert.Null(hands.Parent);
        Assert.Equal(ledge, hands.Position);
        // The ledge is 2 units along X from the character and also higher than its start, yet the
        // hands must face level along X.
        Assert.True(Vector3.Distance(Vector3.UnitX, hands.Forward) < 1e-3f, $"hands face {hands.Forward}");
        f.Step(10);
        Assert.Equal(ControllerState.GrabbingLedge, f.State);
        Assert.Equal("Grab", animator!.GetPlayback(0).Current?.Name);

        if (dashOut) f.Press(Key.LeftShift);
        f.StepUntil(() => f.State != ControllerState.GrabbingLedge, 200);
        Assert.Equal(dashOut ? ControllerState.Dashing : ControllerState.Falling, f.State);
        f.Step(2);
        Assert.False(hands.GameObject.ActiveSelf);
        // Parent, offset and rotation are each checked: reparenting alone could leave the hands at
        // the ledge's world position, and the next grab would then start from a wrong rest pose.
        Assert.Same(f.Controller.Transform, hands.Parent);
        Assert.Equal(new Vector3(0, 0.4f, 0.45f), hands.LocalPosition);
        Assert.Equal(Quaternion.Identity, hands.LocalRotation);
        Assert.False(animator.GetBool("IsGrabbing"));
    }

    [Fact]
    public void AvatarAnimation_TriggersEveryJump_AndHardLandingsOnly()
    {
        using var host = new Host();
        ScriptedController? controller = null;
        Animator? animator = null;
        host.Scenes.Register("s", _ =>
        {
            var go = new GameObject("Avatar Root");
            controller = go.AddComponent<ScriptedController>();
            var model = new GameObject("Avatar");
            model.Transform.SetParent(go.Transform, false);
            animator = model.AddComponent<Animator>();
            // The parameters are declared by hand under the names the avatar's controller sets and
            // the assertions read.
            animator.Controller = new AnimatorController().AddParameter("OnJump", AnimatorParameterType.Trigger)
                .AddParameter("OnLand", AnimatorParameterType.Trigger).AddParameter("IsGrounded", AnimatorParameterType.Bool)
                .AddParameter("VerticalSpeed", AnimatorParameterType.Float).AddParameter("HorizontalSpeed", AnimatorParameterType.Float)
                .AddParameter("IsStrafing", AnimatorParameterType.Bool);
            model.AddComponent<AvatarAnimationController>();
        });
        host.Scenes.LoadScene("s");
        host.Step(0.02f);
        // Triggers are read straight after the event, with no step between, so the animator has no
        // frame in which to consume them.
        controller!.Jump(new Vector3(0, 10, 0));
        Assert.True(animator!.IsTriggerSet("OnJump"));
        // The soft landing goes first: a trigger set by the hard one would still be set and hide a
        // wrong result here.
        controller.Land(new Vector3(0, -4.9f, 0));
        Assert.False(animator.IsTriggerSet("OnLand"));
        controller.Land(new Vector3(0, -5f, 0));
        Assert.True(animator.IsTriggerSet("OnLand"));
        Assert.True(animator.GetBool("IsGrounded"));
    }
}
