using Engine.Physics;

namespace Engine;

public sealed partial class Host
{
    private PhysicsWorld? physics;

    /// <summary>The host's physics world, created (as a module) on first use.</summary>
    public PhysicsWorld Physics => physics ??= GetModule<PhysicsWorld>() ?? AddModule(new PhysicsWorld());
}
