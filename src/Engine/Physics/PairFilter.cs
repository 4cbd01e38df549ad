using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Broad-phase filter of the world: layers, triggers, disabled detection and jointed bodies.</summary>
internal sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShapes.OwnerOf(proxyA) is not { } a || ColliderShapes.OwnerOf(proxyB) is not { } b) return true;
        return owner.AllowPair((RigidBodyShape)proxyA, a, (RigidBodyShape)proxyB, b);
    }
}
