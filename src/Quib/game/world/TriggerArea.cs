using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Ketrim;

/// <summary>The ride area of a moving object (a trigger collider on a child of it): it keeps the rigid bodies of the
/// characters inside, and tells a character's controller when it leaves.</summary>
public sealed class TriggerArea : Behaviour
{
    public readonly List<Rigidbody> rigidbodiesInTriggerArea = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<Rigidbody>() is not { } body || other.GameObject.GetComponent<QuibberMover>() is null) return;
        if (!rigidbodiesInTriggerArea.Contains(body)) rigidbodiesInTriggerArea.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<Rigidbody>() is not { } body || other.GameObject.GetComponent<QuibberMover>() is null) return;
        rigidbodiesInTriggerArea.Remove(body);
        other.GameObject.GetComponent<QuibberAdvancedWalkerController>()?.LeaveRide();
    }
}
