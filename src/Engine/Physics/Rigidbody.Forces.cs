using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>Adds a force (world axes) read by <paramref name="mode"/>; wakes the body. No effect on kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic || NotFinite.Reject(force, "Force", this)) return;
        switch (mode)
        {
            // Continuous forces act over the coming step (Jitter2's own accumulator would lag one step behind).
            case ForceMode.Force:
                Body.ApplyImpulse((JVector)(force * Host.Time.FixedDeltaTime));
                break;
            case ForceMode.Acceleration:
                Body.ApplyImpulse((JVector)(force * mass * Host.Time.FixedDeltaTime));
                break;
            case ForceMode.Impulse:
                Body.ApplyImpulse((JVector)force);
                break;
            default:
                Body.Velocity += (JVector)force;
                Body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Adds a torque about world axes read by <paramref name="mode"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic || NotFinite.Reject(torque, "Torque", this)) return;
        switch (mode)
        {
            case ForceMode.Force:
                AddAngularImpulse(torque * Host.Time.FixedDeltaTime);
                break;
            case ForceMode.Acceleration:
                Body.AngularVelocity += (JVector)(torque * Host.Time.FixedDeltaTime);
                Body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                AddAngularImpulse(torque);
                break;
            default:
                Body.AngularVelocity += (JVector)torque;
                Body.SetActivationState(true);
                break;
        }
    }

    private void AddAngularImpulse(Vector3 impulse)
    {
        JVector t = impulse;
        Body!.AngularVelocity += JVector.Transform(t, Body.Data.InverseInertiaWorld);
        Body.SetActivationState(true);
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves the body to <paramref name="position"/> over the next physics step, pushing what is in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (NotFinite.Reject(position, "Move position", this)) return;
        if (Body is null) { Transform.Position = position; return; }
        World?.MoveTo(this, position, Rotation);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (NotFinite.Reject(Quaternion.Normalize(rotation), "Move rotation", this)) return;
        if (Body is null) { Transform.Rotation = rotation; return; }
        World?.MoveTo(this, Position, rotation);
    }

    /// <summary>Puts the body and its transform at the pose at once, keeping its velocity. Contacts and trigger
    /// overlaps it leaves end after the next step.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (NotFinite.Reject(position, "Teleport position", this) || NotFinite.Reject(Quaternion.Normalize(rotation), "Teleport rotation", this)) return;
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is null) return;
        Body.Position = position;
        Body.Orientation = rotation;
        World?.Teleported(this);
    }

    /// <summary>Wakes a sleeping body so it simulates from the next step; no change to an awake one.</summary>
    public void WakeUp() => Body?.SetActivationState(true);
}
