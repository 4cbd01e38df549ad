using System.Numerics;

namespace Engine.Physics;

/// <summary>What a cast hit: the point, the hit collider's surface normal (pointing out of it) and the distance along the cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform;
    public Rigidbody? Rigidbody;
}
