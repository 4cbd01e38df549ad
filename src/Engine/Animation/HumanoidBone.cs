namespace Engine.Animation;

/// <summary>The bones of a character made of primitives, as indices into <see cref="PoseRig.Bones"/>. Limbs pivot
/// at their joint (shoulder, hip) and hang down at rest.</summary>
public enum HumanoidBone
{
    /// <summary>The torso, pivoting at the hips.</summary>
    Body,
    /// <summary>The head, pivoting at the neck.</summary>
    Head,
    /// <summary>The left arm, from the shoulder.</summary>
    ArmLeft,
    /// <summary>The right arm, from the shoulder.</summary>
    ArmRight,
    /// <summary>The left leg, from the hip.</summary>
    LegLeft,
    /// <summary>The right leg, from the hip.</summary>
    LegRight,
}
