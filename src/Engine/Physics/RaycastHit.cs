using System.Numerics;

namespace Engine.Physics;

/// <summary>What a cast hit: the point, the hit collider's surface normal (pointing out of it) and the distance along the cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast met the collider, in world space.</summary>
    public Vector3 Point;
    /// <summary>The hit surface's unit normal in world space, pointing out of the collider.</summary>
    public Vector3 Normal;
    /// <summary>World units from the cast's origin to <see cref="Point"/>.</summary>
    public float Distance;
    /// <summary>The collider hit.</summary>
    public Collider Collider;
    /// <summary>The hit collider's transform.</summary>
    public Transform Transform;
    /// <summary>The hit collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody;
}
