using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full edge lengths in local units (default 1, 1, 1).
/// Main thread.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in local units (default 1, 1, 1), scaled with the object; a zero or negative edge
    /// counts as
    /// its magnitude, at least 0.0001. Applies before the next step or query.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Invalidate(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        Vector3 s = size * scale;
        return new OwnedBox(this, Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
