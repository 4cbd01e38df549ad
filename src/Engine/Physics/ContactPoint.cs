using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact; <see cref="Normal"/> points from the other collider toward this one and
/// <see cref="Separation"/> is negative while the two overlap.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}
