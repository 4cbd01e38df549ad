using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider (default radius 0.5); the radius scales with the largest axis of the object's scale.
/// Main thread.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local units (default 0.5), scaled by the largest axis of the object's scale. Applies before
    /// the next
    /// step or query.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Invalidate(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Vector3 a = Vector3.Abs(scale);
        return new OwnedSphere(this, Positive(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}
