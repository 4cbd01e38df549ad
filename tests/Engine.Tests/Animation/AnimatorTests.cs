/*
 * Drives the animator's state machine through triggers, blends, number conditions, exit times,
 * loop counts, parameters, copies and the humanoid rig. Most tests build a controller in code,
 * attach it with Make and move time by hand with Advance, so that each assertion falls at a known
 * moment. The tests for the disabled animator and for PoseRig step the host's frame loop instead,
 * since what they check happens there. xUnit builds a new instance of the class for each test, so
 * each one has its own host, which must exist before the test creates a GameObject.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Three states in a row: Closed goes to Opening on the trigger, with a 0.2 s blend, and
    /// Opening goes to Open by exit time alone, with no blend. Tests that call no Play rely on
    /// Closed, the first state added, being where the animator starts. Speed drives no transition;
    /// it matters once a test names it as a state's SpeedParameter.
    /// </summary>
    private static AnimatorController DoorController()
    {
        var c = new AnimatorController("door");
        c.AddParameter("Open", AnimatorParameterType.Trigger).AddParameter("Speed", AnimatorParameterType.Float);
        AnimatorLayer l = c.AddLayer();
        AnimatorState closed = l.AddState("Closed", new AnimationClip("closed", 1f));
        AnimatorState opening = l.AddState("Opening", new AnimationClip("opening", 0.5f, loop: false));
        AnimatorState open = l.AddState("Open", new AnimationClip("open", 2f));
        closed.AddTransition(opening).When(ConditionMode.If, "Open").WithDuration(0.2f);
        opening.AddTransition(open).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    private Animator Make(AnimatorController c)
    {
        var a = new GameObject("a").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItStarts_AndBlendsOverDuration()
    {
        Animator a = Make(DoorController());
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        a.SetTrigger("Open");
        a.Advance(0.05f);
        Assert.False(a.IsTriggerSet("Open"));
        Assert.True(a.IsInTransition(0));
        // During the blend the current state is still the one being left.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Opening"));
        a.Advance(0.25f);
        Assert.False(a.IsInTransition(0));
        AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
        // IsName takes a state's name alone or with its layer's name in front; a layer added
        // without a name is called Base Layer.
        Assert.True(info.IsName("Base Layer.Opening"));
        // The 0.25 s step outlasts the 0.2 s blend and so ends it, and Opening keeps all of that
        // step: 0.25 / 0.5 = 0.5. The earlier 0.05 s step that started the blend gives Opening
        // nothing; counting it would make 0.6.
        Assert.Equal(0.25f / 0.5f, info.NormalizedTime, 3);
    }

    /// <summary>
    /// The threshold is 1 in each row, and each mode gets one value that passes and one that fails.
    /// Greater and Less fail on 1 itself, which pins both as strict comparisons. With a blend of 0
    /// s the move is complete within the single Advance, so To is already the current state.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 2f, true)]
    [InlineData(ConditionMode.Greater, 1f, false)]
    [InlineData(ConditionMode.Less, 0f, true)]
    [InlineData(ConditionMode.Less, 1f, false)]
    [InlineData(ConditionMode.Equals, 1f, true)]
    [InlineData(ConditionMode.Equals, 2f, false)]
    [InlineData(ConditionMode.NotEqual, 2f, true)]
    [InlineData(ConditionMode.NotEqual, 1f, false)]
    public void NumberCondition_ComparesTheParameterWithTheThreshold(ConditionMode mode, float value, bool moves)
    {
        var c = new AnimatorController("c");
        c.AddParameter("N", AnimatorParameterType.Float);
        AnimatorLayer l = c.AddLayer();
        AnimatorState from = l.AddState("From", new AnimationClip("from", 1f));
        AnimatorState to = l.AddState("To", new AnimationClip("to", 1f));
        from.AddTransition(to).When(mode, "N", 1f).WithDuration(0f);
        Animator a = Make(c);
        a.SetFloat("N", value);
        a.Advance(0.1f);
        Assert.Equal(moves, a.GetCurrentAnimatorStateInfo(0).IsName("To"));
    }

    [Fact]
    public void ExitTime_MovesOnWhenTheStateHasPlayedThrough()
    {
        Animator a = Make(DoorController());
        a.Play("Opening");
        // Opening lasts 0.5 s and its exit time of 1 means one full play. After 0.45 s it stands
        // at 0.9 and stays; the next step brings it to 1.1, past the exit time.
        a.Advance(0.45f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Open"));
    }

    [Fact]
    public void Trigger_WithoutMatchingTransition_StaysSetUntilReset()
    {
        Animator a = Make(DoorController());
        a.Play("Open");
        // The trigger is set by hash and read back by name, so both must reach the same parameter.
        // The state Open has no transition leaving it, so nothing uses the trigger up.
        a.SetTrigger(Animator.StringToHash("Open"));
        a.Advance(0.5f);
        Assert.True(a.IsTriggerSet("Open"));
        a.ResetTrigger("Open");
        Assert.False(a.IsTriggerSet("Open"));
    }

    [Fact]
    public void NormalizedTime_CountsLoops()
    {
        Animator a = Make(DoorController());
        a.Advance(2.25f);
        // The whole part counts finished loops: 2.25 s of a looping 1 s clip gives 2.25, not 0.25.
        Assert.Equal(2.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Parameters_ByNameAndHash_AndUnknownNameWarnsOnce()
    {
        Animator a = Make(DoorController());
        a.SetFloat(Animator.StringToHash("Speed"), 2.5f);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        int warnings = 0;
        // A named local function lets the finally block remove the same handler it added. The
        // event is static, so a handler left on it would go on counting during later tests.
        void Count(string m, string? s, LogLevel l) { if (l == LogLevel.Warning) warnings++; }
        Log.MessageReceived += Count;
        try
        {
            a.SetBool("Missing", true);
            a.SetBool("Missing", false);
        }
        finally { Log.MessageReceived -= Count; }
        Assert.Equal(1, warnings);
        Assert.False(a.GetBool("Missing"));
    }

    [Fact]
    public void Copy_GivenAnotherController_LeavesTheTemplatesParametersAlone()
    {
        Animator a = Make(DoorController());
        Animator b = GameObject.Instantiate(a);
        // The copy's new controller declares only Other. If both animators kept their parameters
        // in one place, this assignment would take Speed away from the first as well.
        b.Controller = new AnimatorController("other").AddParameter("Other", AnimatorParameterType.Float);
        a.SetFloat("Speed", 2f);
        Assert.Equal(2f, a.GetFloat("Speed"));
        Assert.False(b.HasParameter("Speed"));
    }

    [Fact]
    public void SpeedParameter_ScalesHowFastAStatePlays()
    {
        Animator a = Make(DoorController());
        a.Controller!.Layers[0].States[0].SpeedParameter = "Speed";
        a.SetFloat("Speed", 2f);
        a.Advance(0.25f);
        // The parameter multiplies the playing speed: 0.25 s at speed 2 covers 0.5 s of the 1 s
        // clip.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Disabled_AnimatorDoesNotAdvance_WithTheFrameLoop()
    {
        Animator a = Make(DoorController());
        a.Enabled = false;
        host.StepFrames(10, 0.05f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.Enabled = true;
        host.StepFrames(10, 0.05f);
        // Ten frames of 0.05 s add about 0.5 to a 1 s clip; the bound of 0.4 leaves room for a
        // frame more or less.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.4f);
    }

    /// <summary>
    /// Advances in steps of 0.02 s, so that conditions are tested at several moments rather than
    /// once. The 1e-5 margin keeps rounding in the running sum from adding a step: 0.1 s gives five
    /// steps, not six.
    /// </summary>
    private static void Play(Animator a, float seconds)
    {
        for (float t = 0; t < seconds - 1e-5f; t += 0.02f) a.Advance(0.02f);
    }

    [Fact]
    public void HumanoidController_RunsJumpsFallsLands_AndDrivesFootStepCurve()
    {
        Animator a = Make(HumanoidController.Create());
        a.SetFloat("HorizontalSpeed", 5f);
        a.Advance(0.2f);
        a.Advance(HumanoidPoses.RunCycle / 4f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // The test never sets FootStep, so its value comes from the controller's own animation.
        // The two readings lie half a run cycle apart, where the curve is expected to have the
        // opposite sign.
        float step = a.GetFloat("FootStep");
        a.Advance(HumanoidPoses.RunCycle / 2f);
        Assert.True(MathF.Sign(step) != MathF.Sign(a.GetFloat("FootStep")));

        a.SetBool("IsGrounded", false);
        a.SetFloat("VerticalSpeed", 8f);
        Play(a, 0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        a.SetFloat("VerticalSpeed", -4f);
        Play(a, 0.3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        a.SetBool("IsGrounded", true);
        a.SetTrigger("OnLand");
        Play(a, 0.08f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Land"));
    }

    [Fact]
    public void PoseRig_CopyTakenMidStride_KeepsTheRestPose()
    {
        var hero = new GameObject("hero");
        Animator a = PrimitiveCharacter.Build(hero.Transform, Color.Red);
        a.SetFloat("HorizontalSpeed", 3f);
        host.StepFrames(20, 0.02f);
        Transform stride = a.Transform.Find("LegLeft")!;
        // An Euler angle may come back as 350 for a swing of -10, so DeltaAngle turns it into a
        // signed distance from 0 before it is compared.
        Assert.NotEqual(0f, MathX.DeltaAngle(0, stride.LocalEulerAngles.X), 1);

        // The leg is off its rest angle when the copy is made. A rig that took the current pose as
        // the copy's rest pose would leave the copied leg bent for good, and the last assertion
        // would fail.
        Animator copy = GameObject.Instantiate(a);
        a.SetFloat("HorizontalSpeed", 0f);
        host.StepFrames(50, 0.02f);
        Assert.Equal(0f, MathX.DeltaAngle(0, stride.LocalEulerAngles.X), 1);
        Assert.Equal(0f, MathX.DeltaAngle(0, copy.Transform.Find("LegLeft")!.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void PoseRig_SwingsLegsWhileRunning()
    {
        var root = new GameObject("hero");
        Animator a = root.AddComponent<Animator>();
        a.Controller = HumanoidController.Create();
        var rig = root.AddComponent<PoseRig>();
        var legs = new[] { new GameObject("legL"), new GameObject("legR") };
        // The array is indexed by HumanoidBone, and entries left null are bones this rig does
        // without.
        rig.Bones = new Transform?[6];
        rig.Bones[(int)HumanoidBone.LegLeft] = legs[0].Transform;
        rig.Bones[(int)HumanoidBone.LegRight] = legs[1].Transform;
        // Comes after the bones are assigned, as it records the pose that the swings start from.
        rig.CaptureRest();
        a.SetFloat("HorizontalSpeed", 3f);
        host.StepFrames(20, 0.02f);
        float left = legs[0].Transform.LocalEulerAngles.X, right = legs[1].Transform.LocalEulerAngles.X;
        Assert.NotEqual(0f, MathX.DeltaAngle(0, left), 1);
        // The legs swing in opposite phase, so their signed angles must cancel out: 20 on the left
        // goes with -20 on the right.
        Assert.Equal(-MathX.DeltaAngle(0, left), MathX.DeltaAngle(0, right), 1);
    }
}
