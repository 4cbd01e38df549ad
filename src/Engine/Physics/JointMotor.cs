namespace Engine.Physics;

/// <summary>A hinge motor: target speed in degrees per second and the largest torque it may use.</summary>
public record struct JointMotor(float TargetVelocity, float Force);
