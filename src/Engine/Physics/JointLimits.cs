namespace Engine.Physics;

/// <summary>Angle limits of a hinge, in degrees relative to the pose at which the joint was made.</summary>
public record struct JointLimits(float Min, float Max);
