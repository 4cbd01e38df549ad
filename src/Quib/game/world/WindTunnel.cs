using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Ketrim;

namespace _Quib.Scripts;

/// <summary>A column of wind along the tunnel's up axis: after every frame it pushes each rider in its ride area,
/// hardest at the tunnel's position and by <see cref="curve"/> of how near the rider is (1 at the centre, 0 at
/// <see cref="maxDistance"/>).</summary>
public sealed class WindTunnel : Behaviour
{
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float tunnelVelocity;
    public float maxDistance;
    public TriggerArea? triggerArea;
    /// <summary>Editor data; not read here.</summary>
    public string velocityString = "";

    private bool warnedNoReach;

    protected override void Start() => triggerArea ??= GetComponentInChildren<TriggerArea>();

    protected override void LateUpdate() => SetRideVelocity();

    public void SetRideVelocity()
    {
        if (triggerArea is null) return;
        // A tunnel without reach would divide by zero: it pushes nobody.
        if (maxDistance <= 0f)
        {
            if (!warnedNoReach) Log.Warning($"Wind tunnel {Quote.Value(Name)} has maxDistance {maxDistance}: it pushes nobody");
            warnedNoReach = true;
            return;
        }
        Vector3 up = Transform.Up;
        float dt = Host.Time.DeltaTime;
        List<Rigidbody> riders = triggerArea.LiveRiders();
        for (int i = 0; i < riders.Count; i++)
        {
            if (riders[i].GetComponent<Quibber.Character.QuibberAdvancedWalkerController>() is not { } rider) continue;
            float distance = Vector3.Distance(Transform.Position, rider.Transform.Position);
            rider.ApplyForce(up * (tunnelVelocity * curve.Evaluate(1f - distance / maxDistance) * dt));
        }
    }
}
