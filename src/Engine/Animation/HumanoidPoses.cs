namespace Engine.Animation;

/// <summary>
/// Procedural poses of a character built of primitives (see <see cref="HumanoidBone"/>) and a ready animator
/// controller that plays them from the character's motion parameters.
/// </summary>
public static class HumanoidPoses
{
    public const float RunCycle = 0.6f;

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

    public static void Idle(float t, Span<BonePose> p)
    {
        if (!Has(p)) return;
        float breath = MathF.Sin(t * MathF.PI);
        B(p, HumanoidBone.Body).Offset.Y = 0.02f * breath;
        B(p, HumanoidBone.ArmLeft).Euler.Z = -4f - 2f * breath;
        B(p, HumanoidBone.ArmRight).Euler.Z = 4f + 2f * breath;
    }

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
