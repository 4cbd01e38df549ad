using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 shapes of colliders, each with a back-pointer to its collider. A collider centred on its body uses its
/// primitive directly (the narrow phase pays for every extra transform); an offset or turned one is wrapped.
/// </summary>
internal static class ColliderShapes
{
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        OwnedBox b => b.Owner,
        OwnedSphere s => s.Owner,
        OwnedCapsule c => c.Owner,
        OwnedTransformed t => t.Owner,
        _ => null,
    };
}

internal sealed class OwnedBox(Collider owner, float x, float y, float z) : BoxShape(x, y, z)
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius)
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length)
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTransformed(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
    : TransformedShape(primitive, translation, rotation)
{
    public Collider Owner { get; } = owner;
}
