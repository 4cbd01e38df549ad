/*
 * Keeps hinge joints in step with the bodies they connect. A joint stays listed while registered,
 * even when it cannot be built yet; jointsDirty then makes the next Flush try again through
 * RebuildJoints. Connect enters the two bodies in each other's NoCollide and Drop takes them out.
 * Losing a body drops its joints but leaves them listed, so they return with the body.
 */
namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool jointsDirty;

    internal void AddJoint(HingeJoint joint)
    {
        if (joint.Registered) return;
        joint.Registered = true;
        joint.World = this;
        joints.Add(joint);
        RebuildJoint(joint);
    }

    internal void RemoveJoint(HingeJoint joint)
    {
        if (!joint.Registered) return;
        joint.Registered = false;
        Drop(joint);
        joints.Remove(joint);
    }

    /// <summary>Remakes the joint now if both bodies are in the world, else as soon as they are.</summary>
    internal void RebuildJoint(HingeJoint joint)
    {
        if (!joint.Registered || disposed) return;
        // Flush may itself build this joint through RebuildJoints, so Drop comes after it and
        // Build starts with none.
        Flush();
        Drop(joint);
        if (!joint.Build(world))
        {
            joint.ConfigureFromTransforms();
            jointsDirty = true;
            return;
        }
        Connect(joint);
    }

    internal void Reanchor(HingeJoint joint)
    {
        if (!joint.Registered) return;
        if (joint.Joint is null) { joint.ConfigureFromTransforms(); return; }
        joint.UpdateAnchors();
    }

    private void RebuildJoints()
    {
        // Joints that fail again here wait, with Joint null, until something sets the flag anew.
        jointsDirty = false;
        foreach (HingeJoint j in joints)
        {
            if (j.Joint is not null) continue;
            // A joint whose body is still missing is tried again after the next body joins.
            if (j.Build(world)) Connect(j);
        }
    }

    private void Connect(HingeJoint joint)
    {
        if (joint.EnableCollision || joint.Own is not { } a || joint.Partner is not { } b) return;
        a.NoCollide.Add(b);
        b.NoCollide.Add(a);
        a.Body?.ClearContactCache();
    }

    private void Drop(HingeJoint joint)
    {
        if (joint.Joint is { } j)
        {
            // A joint whose ball socket is no longer valid, or whose world is disposed, is only
            // forgotten; NoCollide is still undone below.
            if (!disposed && j.BallSocket.IsValid)
            {
                j.Remove();
                // Bodies resting on the joint would otherwise sleep on in mid-air.
                joint.Own?.Body?.SetActivationState(true);
                joint.Partner?.Body?.SetActivationState(true);
            }
            if (!joint.EnableCollision && joint.Own is { } a && joint.Partner is { } b)
            {
                a.NoCollide.Remove(b);
                b.NoCollide.Remove(a);
            }
        }
        joint.Joint = null;
        joint.Partner = null;
    }

    private void DropJointsOf(Rigidbody rb)
    {
        foreach (HingeJoint j in joints)
        {
            if (j.Joint is null || (j.Own != rb && j.Partner != rb)) continue;
            Drop(j);
            jointsDirty = true;
        }
    }

    /// <summary>Breaks joints whose last impulse exceeded their break force.</summary>
    private void CheckJointBreaks(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            HingeJoint j = joints[i];
            if (j.Joint is not { } hinge || float.IsPositiveInfinity(j.BreakForce)) continue;
            // Impulse over time gives force: an impulse of 2 in a step of 0.02 s is 100.
            float force = ((System.Numerics.Vector3)hinge.BallSocket.Impulse).Length() / dt;
            if (force <= j.BreakForce) continue;
            RemoveJoint(j);
            // RemoveJoint shifted the later joints down one place, so this index is visited again.
            i--;
            EngineObject.Destroy(j);
        }
    }
}
