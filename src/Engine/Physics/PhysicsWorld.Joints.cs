namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool jointsDirty;

    private void RebuildJoints() => jointsDirty = false;

    private void DropJointsOf(Rigidbody rb) => jointsDirty = true;
}
