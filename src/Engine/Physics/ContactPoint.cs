using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact; <see cref="Normal"/> points from the other collider toward this one and
/// <see cref="Separation"/> is negative while the two overlap.</summary>
public struct ContactPoint
{
    /// <summary>The point in world space.</summary>
    public Vector3 Point;
    /// <summary>Unit normal in world space, from the other collider toward this one.</summary>
    public Vector3 Normal;
    /// <summary>Distance between the surfaces along the normal in world units; negative while they overlap.</summary>
    public float Separation;
    /// <summary>The collider that receives the callback.</summary>
    public Collider ThisCollider;
    /// <summary>The collider on the other side.</summary>
    public Collider OtherCollider;
}
