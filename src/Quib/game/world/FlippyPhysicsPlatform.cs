/*
 * Tips the platform by physics: while a mover stands on it, OnCollidingWithMover adds a torque
 * that grows with the mover's distance from the pivot along the platform's own axes. The reset
 * event puts back the rotation captured in OnEnable.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace _Quib.Scripts;

/// <summary>A platform on a pivot that tips toward the side the character stands on, and levels again on every
/// respawn of the character.</summary>
public sealed class FlippyPhysicsPlatform : CollidableObject
{
    public float playerForceModifier = 1f;
    public bool rotateOnX;
    public bool rotateOnZ;
    public Rigidbody? rigidbody;
    public Quaternion initialRotation;

    protected override void OnEnable()
    {
        initialRotation = Transform.Rotation;
        rigidbody = GetComponent<Rigidbody>();
        GameEvents.OnPlayerReset.AddListener(Reset);
    }

    protected override void OnDisable() => GameEvents.OnPlayerReset.RemoveListener(Reset);

    public override void OnCollidingWithMover(Vector3 moverPosition)
    {
        if (rigidbody is null) return;
        // Points from the mover to the pivot, so its signs are reversed: a mover at local z +2
        // gives o.Z = -2 and a positive X torque, which lowers the +z side.
        Vector3 o = Transform.InverseTransformDirection(Transform.Position - moverPosition);
        float dt = Host.Time.DeltaTime;
        if (rotateOnX) rigidbody.AddRelativeTorque(-Vector3.UnitX * (o.Z * playerForceModifier * dt));
        if (rotateOnZ) rigidbody.AddRelativeTorque(Vector3X.Forward * (o.X * playerForceModifier * dt));
    }

    public void Reset()
    {
        Transform.Rotation = initialRotation;
        // Leftover spin would tip the levelled platform again.
        if (rigidbody is not null) rigidbody.AngularVelocity = Vector3.Zero;
    }
}
