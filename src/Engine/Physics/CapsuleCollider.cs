using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps (default 2), <see cref="Radius"/>
/// the cap radius (default 0.5), <see cref="Direction"/> the local axis (0 = X, 1 = Y, 2 = Z). A height below twice
/// the radius gives a sphere. Main thread.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float height = 2f;
    private float radius = 0.5f;
    private int direction = 1;

    /// <summary>Full length in local units including both caps (default 2); below twice <see cref="Radius"/> the
    /// capsule is a
    /// sphere. Applies before the next step or query.</summary>
    public float Height
    {
        get => height;
        set { height = value; Invalidate(); }
    }

    /// <summary>Radius of the caps and the body in local units (default 0.5). Applies before the next step or
    /// query.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Invalidate(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (default), 2 = Z. Scene data sets it by
    /// number.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not 0, 1 or 2.</exception>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            Invalidate();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation)
    {
        Vector3 a = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            case 0:
                along = a.X; across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case 2:
                along = a.Z; across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = a.Y; across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = Positive(radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        return new OwnedCapsule(this, r, length);
    }
}
