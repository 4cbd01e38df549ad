namespace Engine.Animation;

/// <summary>
/// A ready controller for <see cref="HumanoidPoses"/>. Parameters: floats "VerticalSpeed", "HorizontalSpeed",
/// "ForwardSpeed", "StrafeSpeed" and "FootStep" (driven by the run clip: it changes sign at each foot contact);
/// bools "IsGrounded" (default true), "IsStrafing", "IsGrabbing"; triggers "OnLand", "OnJump". States: Idle, Run,
/// Jump, Fall, Land, Grab; the run plays at "HorizontalSpeed" / 5 times its speed. Safe from any thread.
/// </summary>
public static class HumanoidController
{
    /// <summary>A new controller as described above (each call builds its own; callers share one where they can).</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("Humanoid");
        c.AddParameter("VerticalSpeed", AnimatorParameterType.Float)
            .AddParameter("HorizontalSpeed", AnimatorParameterType.Float)
            .AddParameter("ForwardSpeed", AnimatorParameterType.Float)
            .AddParameter("StrafeSpeed", AnimatorParameterType.Float)
            .AddParameter("FootStep", AnimatorParameterType.Float)
            .AddParameter("IsGrounded", AnimatorParameterType.Bool, 1f)
            .AddParameter("IsStrafing", AnimatorParameterType.Bool)
            .AddParameter("IsGrabbing", AnimatorParameterType.Bool)
            .AddParameter("OnLand", AnimatorParameterType.Trigger)
            .AddParameter("OnJump", AnimatorParameterType.Trigger);
        AnimatorLayer l = c.AddLayer();
        float w = 2f * MathF.PI / HumanoidPoses.RunCycle, q = HumanoidPoses.RunCycle / 4f;
        var footStep = new AnimationCurve(new Keyframe(0, 0, w, w), new Keyframe(q, 1), new Keyframe(2 * q, 0, -w, -w),
            new Keyframe(3 * q, -1), new Keyframe(4 * q, 0, w, w));
        AnimatorState idle = l.AddState("Idle", new AnimationClip("Idle", 2f));
        AnimatorState run = l.AddState("Run", new AnimationClip("Run", HumanoidPoses.RunCycle).WithCurve("FootStep", footStep));
        // The cycle suits 5 units per second; faster or slower running plays it faster or slower.
        run.Speed = 0.2f;
        run.SpeedParameter = "HorizontalSpeed";
        AnimatorState jump = l.AddState("Jump", new AnimationClip("Jump", 0.4f, loop: false));
        AnimatorState fall = l.AddState("Fall", new AnimationClip("Fall", 1f));
        AnimatorState land = l.AddState("Land", new AnimationClip("Land", 0.25f, loop: false));
        AnimatorState grab = l.AddState("Grab", new AnimationClip("Grab", 1f));

        l.AddAnyStateTransition(grab).When(ConditionMode.If, "IsGrabbing").WithDuration(0.1f);
        grab.AddTransition(fall).When(ConditionMode.IfNot, "IsGrabbing").WithDuration(0.1f);
        l.AddAnyStateTransition(jump).When(ConditionMode.If, "OnJump").WithDuration(0.05f);
        foreach (AnimatorState s in new[] { idle, run })
        {
            s.AddTransition(jump).When(ConditionMode.IfNot, "IsGrounded").When(ConditionMode.Greater, "VerticalSpeed", 0.1f).WithDuration(0.05f);
            s.AddTransition(fall).When(ConditionMode.IfNot, "IsGrounded").When(ConditionMode.Less, "VerticalSpeed", 0.1f).WithDuration(0.15f);
        }
        idle.AddTransition(run).When(ConditionMode.Greater, "HorizontalSpeed", 0.1f).WithDuration(0.1f);
        run.AddTransition(idle).When(ConditionMode.Less, "HorizontalSpeed", 0.1f).WithDuration(0.15f);
        jump.AddTransition(fall).When(ConditionMode.Less, "VerticalSpeed", 0f).WithDuration(0.2f);
        jump.AddTransition(land).When(ConditionMode.If, "OnLand").WithDuration(0.05f);
        jump.AddTransition(idle).When(ConditionMode.If, "IsGrounded").WithExitTime(1f).WithDuration(0.1f);
        fall.AddTransition(land).When(ConditionMode.If, "OnLand").WithDuration(0.05f);
        fall.AddTransition(run).When(ConditionMode.If, "IsGrounded").When(ConditionMode.Greater, "HorizontalSpeed", 0.1f).WithDuration(0.1f);
        fall.AddTransition(idle).When(ConditionMode.If, "IsGrounded").WithDuration(0.1f);
        land.AddTransition(run).When(ConditionMode.Greater, "HorizontalSpeed", 0.1f).WithExitTime(0.6f).WithDuration(0.1f);
        land.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
        return c;
    }
}
