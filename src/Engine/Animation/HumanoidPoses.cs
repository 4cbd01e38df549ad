namespace Engine.Animation;

/// <summary>
/// Procedural poses of a character built of primitives (see <see cref="HumanoidBone"/>) and a ready animator
/// controller that plays them from the character's motion parameters. Each pose function writes its bones into a span
/// that starts at rest (a span shorter than the six bones is left alone); t is seconds into the clip, angles in
/// degrees. Pure; safe from any thread.
/// </summary>
public static class HumanoidPoses
{
    /// <summary>Seconds of one run stride (two steps).</summary>
    public const float RunCycle = 0.6f;

    /// <summary>The poses by name: "Idle", "Run", "Jump", "Fall", "Land", "Grab" (the default of
    /// <see cref="PoseRig.Poses"/>).</summary>
    public static readonly IReadOnlyDictionary<string, PoseFunction> Standard = new Dictionary<string, PoseFunction>
    {
        ["Idle"] = Idle,
        ["Run"] = Run,
        ["Jump"] = Jump,
        ["Fall"] = Fall,
        ["Land"] = Land,
        ["Grab"] = Grab,
    };

    private static ref BonePose B(Span<BonePose> p, HumanoidBone b) => ref p[(int)b];

    private static bool Has(Span<BonePose> p) => p.Length > (int)HumanoidBone.LegRight;

    /// <summary>Standing, breathing once every 2 seconds.</summary>
    public static void Idle(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float breath = MathF.Sin(t * MathF.PI);
        B(p, HumanoidBone.Body).Offset.Y = 0.02f * breath;
        B(p, HumanoidBone.ArmLeft).Euler.Z = -4f - 2f * breath;
        B(p, HumanoidBone.ArmRight).Euler.Z = 4f + 2f * breath;
    }

    /// <summary>Running, leaning forward, limbs swinging once per <see cref="RunCycle"/>.</summary>
    public static void Run(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float s = MathF.Sin(t / RunCycle * 2f * MathF.PI);
        B(p, HumanoidBone.Body).Euler.X = 10f;
        B(p, HumanoidBone.Body).Offset.Y = 0.06f * MathF.Abs(s);
        B(p, HumanoidBone.LegLeft).Euler.X = 45f * s;
        B(p, HumanoidBone.LegRight).Euler.X = -45f * s;
        B(p, HumanoidBone.ArmLeft).Euler.X = -40f * s;
        B(p, HumanoidBone.ArmRight).Euler.X = 40f * s;
    }

    /// <summary>Taking off: arms up and legs tucked within 0.15 s, the body stretched.</summary>
    public static void Jump(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float k = MathX.Clamp01(t / 0.15f);
        B(p, HumanoidBone.ArmLeft).Euler.Z = -150f * k;
        B(p, HumanoidBone.ArmRight).Euler.Z = 150f * k;
        B(p, HumanoidBone.LegLeft).Euler.X = -50f * k;
        B(p, HumanoidBone.LegRight).Euler.X = 20f * k;
        B(p, HumanoidBone.Body).Scale = new(1f - 0.08f * k, 1f + 0.1f * k, 1f - 0.08f * k);
    }

    /// <summary>Falling, arms out and limbs flailing.</summary>
    public static void Fall(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float flail = MathF.Sin(t * 12f);
        B(p, HumanoidBone.ArmLeft).Euler.Z = -100f - 15f * flail;
        B(p, HumanoidBone.ArmRight).Euler.Z = 100f + 15f * flail;
        B(p, HumanoidBone.LegLeft).Euler = new(15f * flail, 0f, -12f);
        B(p, HumanoidBone.LegRight).Euler = new(-15f * flail, 0f, 12f);
        B(p, HumanoidBone.Head).Euler.X = -10f;
    }

    /// <summary>Landing: a squash that peaks at 0.125 s and is over at 0.25 s.</summary>
    public static void Land(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float k = MathF.Sin(MathX.Clamp01(t / 0.25f) * MathF.PI);
        B(p, HumanoidBone.Body).Offset.Y = -0.18f * k;
        B(p, HumanoidBone.Body).Scale = new(1f + 0.12f * k, 1f - 0.18f * k, 1f + 0.12f * k);
        B(p, HumanoidBone.LegLeft).Euler.X = -35f * k;
        B(p, HumanoidBone.LegRight).Euler.X = -35f * k;
        B(p, HumanoidBone.ArmLeft).Euler.Z = -40f * k;
        B(p, HumanoidBone.ArmRight).Euler.Z = 40f * k;
    }

    /// <summary>Hanging from a ledge by the raised arms, legs swaying.</summary>
    public static void Grab(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float sway = MathF.Sin(t * 3f);
        B(p, HumanoidBone.ArmLeft).Euler.X = -170f;
        B(p, HumanoidBone.ArmRight).Euler.X = -170f;
        B(p, HumanoidBone.LegLeft).Euler.X = 10f * sway;
        B(p, HumanoidBone.LegRight).Euler.X = -10f * sway;
        B(p, HumanoidBone.Body).Euler.X = -5f;
    }
}
