namespace Engine.Animation;

/// <summary>
/// Shows procedural poses on a model's bones from what its animator plays: each state's pose is looked up by its
/// clip's pose name (else the clip name, else the state name) and blended across transitions. Runs in LateUpdate,
/// after the animator. Bones left null are skipped; states without a known pose show the rest pose. Main thread.
/// </summary>
[ExecutionOrder(10001)]
public sealed class PoseRig : Behaviour
{
    /// <summary>Most bones posed; bones past it are ignored.</summary>
    public const int MaxBones = 16;

    /// <summary>The animator whose first layer is shown; the first animator in the parents when null.</summary>
    public Animator? Animator;

    /// <summary>Bone transforms by index (for humanoids, by <see cref="HumanoidBone"/>); six empty slots by default.</summary>
    public Transform?[] Bones = new Transform?[6];

    /// <summary>Pose functions by name; the humanoid set by default.</summary>
    public IReadOnlyDictionary<string, PoseFunction> Poses = HumanoidPoses.Standard;

    private System.Numerics.Vector3[] restPos = [];
    private System.Numerics.Quaternion[] restRot = [];
    private System.Numerics.Vector3[] restScale = [];

    private bool restCaptured;

    /// <summary>Takes the rest pose unless <see cref="CaptureRest"/> already ran.</summary>
    protected internal override void Awake()
    {
        if (!restCaptured) CaptureRest();
    }

    /// <summary>A copy may be taken mid-pose: it keeps the template's rest pose rather than taking its current pose as rest.</summary>
    protected internal override void OnCloned(Component source)
    {
        restPos = (System.Numerics.Vector3[])restPos.Clone();
        restRot = (System.Numerics.Quaternion[])restRot.Clone();
        restScale = (System.Numerics.Vector3[])restScale.Clone();
    }

    /// <summary>Takes the bones' current local placement as their rest pose.</summary>
    public void CaptureRest()
    {
        int n = Math.Min(Bones.Length, MaxBones);
        restPos = new System.Numerics.Vector3[n];
        restRot = new System.Numerics.Quaternion[n];
        restScale = new System.Numerics.Vector3[n];
        restCaptured = true;
        for (int i = 0; i < n; i++)
        {
            if (Bones[i] is not { } b) continue;
            restPos[i] = b.LocalPosition;
            restRot[i] = b.LocalRotation;
            restScale[i] = b.LocalScale;
        }
    }

    /// <summary>Poses the bones from the animator's first layer (nothing without an animator).</summary>
    protected internal override void LateUpdate()
    {
        Animator ??= GetComponentInParent<Animator>();
        if (Animator is null) return;
        var (cur, curTime, next, nextTime, blend) = Animator.GetPlayback(0);
        int n = restPos.Length;
        Span<BonePose> a = stackalloc BonePose[n];
        Span<BonePose> b = stackalloc BonePose[n];
        Evaluate(cur, curTime, a);
        if (next is not null) Evaluate(next, nextTime, b);
        for (int i = 0; i < n; i++)
        {
            if (Bones[i] is not { } bone || bone.IsDestroyed) continue;
            BonePose p = next is null ? a[i] : BonePose.Lerp(a[i], b[i], blend);
            bone.LocalPosition = restPos[i] + p.Offset;
            bone.LocalRotation = restRot[i] * QuaternionX.Euler(p.Euler);
            bone.LocalScale = restScale[i] * p.Scale;
        }
    }

    private void Evaluate(AnimatorState? state, float time, Span<BonePose> pose)
    {
        pose.Fill(BonePose.Rest);
        if (state is null) return;
        string key = state.Clip?.Pose ?? state.Clip?.Name ?? state.Name;
        if (Poses.TryGetValue(key, out PoseFunction? f) || Poses.TryGetValue(state.Name, out f)) f(time, pose);
    }
}
