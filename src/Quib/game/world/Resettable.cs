/*
 * Captures the pose on each enable and restores it on the reset event, which it listens to only
 * while enabled.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace _Quib.Scripts;

/// <summary>An object that goes back to where it was enabled, at rest, every time the character respawns.</summary>
public sealed class Resettable : Behaviour
{
    public Quaternion initialRotation;
    public Vector3 initialPosition;
    public Rigidbody? rigidbody;

    protected override void OnEnable()
    {
        // Enabling again captures the pose of that moment, which then replaces the earlier one as
        // the reset target.
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        rigidbody = GetComponent<Rigidbody>();
        GameEvents.OnPlayerReset.AddListener(Reset);
    }

    protected override void OnDisable() => GameEvents.OnPlayerReset.RemoveListener(Reset);

    public void Reset()
    {
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        if (rigidbody is null) return;
        // Without this the body would carry its old motion away from the restored pose.
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
    }
}
