using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    // Kinematic following: the transform pose last seen, when it was set (end of that frame), and the velocity it implies.
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;
    internal float TargetTime;
    internal Vector3 FeedVelocity;
    internal Vector3 FeedAngularVelocity;

    // An explicit MovePosition / MoveRotation for the next step.
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    /// <summary>Half the smallest extent of the body's shapes: moving farther than this in one step needs a swept test.</summary>
    internal float MinHalfExtent = float.MaxValue;

    internal void UpdateExtent(RigidBodyShape primitive)
    {
        float half = primitive switch
        {
            BoxShape b => MathF.Min(b.Size.X, MathF.Min(b.Size.Y, b.Size.Z)) * 0.5f,
            SphereShape s => s.Radius,
            CapsuleShape c => c.Radius,
            _ => 0.05f,
        };
        MinHalfExtent = MathF.Min(MinHalfExtent, half);
    }
}
