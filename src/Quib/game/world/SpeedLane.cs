using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Ketrim;

namespace _Quib.Scripts;

/// <summary>A conveyor strip: after every frame it carries each rider in its ride area along the lane at
/// <see cref="laneVelocity"/> (x and z in the lane's own axes, u/s); its arrows scroll with it.</summary>
public sealed class SpeedLane : Behaviour
{
    // How far the arrow texture moves per unit of lane speed, per second.
    private const float TextureScrollPerSpeed = 0.26f;

    public Vector2 laneVelocity;
    public TriggerArea? triggerArea;
    /// <summary>Editor data; not read here.</summary>
    public string velocityString = "";

    protected override void Start()
    {
        triggerArea ??= GetComponentInChildren<TriggerArea>();
        // Each lane its own copy, so lanes of different speeds scroll apart.
        if (GetComponentInChildren<Renderer>() is { } renderer)
            renderer.Material.SetVector(Material.ScrollVelocity,
                new Vector4(laneVelocity.X * TextureScrollPerSpeed, laneVelocity.Y * TextureScrollPerSpeed, 0, 0));
    }

    protected override void LateUpdate() => SetRideVelocity();

    public void SetRideVelocity()
    {
        if (triggerArea is null) return;
        Vector3 velocity = Transform.TransformDirection(new Vector3(laneVelocity.X, 0f, laneVelocity.Y));
        List<Rigidbody> riders = triggerArea.LiveRiders();
        for (int i = 0; i < riders.Count; i++)
            riders[i].GetComponent<Quibber.Character.QuibberAdvancedWalkerController>()?.SetRideMomentum(velocity);
    }
}
