namespace Engine.Animation;

/// <summary>The bones of a character made of primitives, as indices into <see cref="PoseRig.Bones"/>. Limbs pivot
/// at their joint (shoulder, hip) and hang down at rest.</summary>
public enum HumanoidBone { Body, Head, ArmLeft, ArmRight, LegLeft, LegRight }
