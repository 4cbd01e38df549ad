using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Broad-phase filter of the world: layers, triggers, disabled detection and jointed bodies.</summary>
internal sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return owner.AllowPair(a, b);
    }
}
