using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Ketrim;

/// <summary>The ride area of a moving object (a trigger collider on a child of it): it keeps the rigid bodies of the
/// characters inside, and tells a character's controller when it leaves.</summary>
public sealed class TriggerArea : Behaviour
{
    public readonly List<Rigidbody> rigidbodiesInTriggerArea = new();

    /// <summary>The riders, without those destroyed or switched off since they came in (no exit reaches the area
    /// for them).</summary>
    public List<Rigidbody> LiveRiders()
    {
        for (int i = rigidbodiesInTriggerArea.Count - 1; i >= 0; i--)
            if (rigidbodiesInTriggerArea[i] is not { IsDestroyed: false, IsActiveAndEnabled: true }) rigidbodiesInTriggerArea.RemoveAt(i);
        return rigidbodiesInTriggerArea;
    }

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
