using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;

namespace _Quib.Scripts;

/// <summary>A platform turning about its up axis; after every frame it gives each rider in its ride area the speed
/// of the point under it.</summary>
public sealed class RotatingPlatform : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 15f;
    public Rigidbody? r;
    public TriggerArea? triggerArea;
    public Vector3 debugPlayerPosition;
    public Vector3 debugVelocity;

    protected override void Start()
    {
        r ??= GetComponent<Rigidbody>();
        triggerArea ??= GetComponentInChildren<TriggerArea>();
    }

    protected override void LateUpdate() => SetRideVelocity();

    public void SetRideVelocity()
    {
        Transform turned = r is not null ? r.Transform : Transform;
        turned.Rotate(Vector3.UnitY, rotationSpeed * Host.Time.DeltaTime, Space.Self);
        if (triggerArea is null) return;
        Vector3 spin = Vector3.UnitY * (rotationSpeed * MathF.PI / 180f);
        List<Rigidbody> riders = triggerArea.LiveRiders();
        for (int i = 0; i < riders.Count; i++)
        {
            if (riders[i].GetComponent<Quibber.Character.QuibberAdvancedWalkerController>() is not { } rider) continue;
            debugPlayerPosition = rider.Transform.Position;
            debugVelocity = Vector3.Cross(spin, debugPlayerPosition - Transform.Position);
            rider.SetRideMomentum(debugVelocity);
        }
    }
}
