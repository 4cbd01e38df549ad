namespace Engine.Physics;

/// <summary>Surface properties of a collider. Colliders without a material use friction 0.6 and no bounce.
/// Friction combines per pair by the combine modes; a contact bounces with the larger bounciness of the two bodies
/// (a body with several colliders takes its last attached collider's). Changes apply to contacts made afterwards.
/// Main thread.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>A material with friction 0.6, no bounce and average combining.</summary>
    public PhysicsMaterial(string name = "Material") => Name = name;

    /// <summary>A name for debugging and data files; plays no part in the physics.</summary>
    public string Name { get; set; }

    /// <summary>Friction while sliding (0 = ice). The contact uses the larger of the dynamic and static
    /// values.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest (default 0.6). The contact uses the larger of the dynamic and static values.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0 (no bounce, the default) to 1 (elastic), clamped to that range; a contact takes the larger of its two
    /// bodies' values.</summary>
    public float Bounciness { get; set; }

    /// <summary>How this friction combines with the other collider's (default average).</summary>
    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal const float DefaultFriction = 0.6f;

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        return (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb) switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
