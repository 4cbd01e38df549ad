using System.Collections;
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision callback reports about the other side of a contact, seen from the receiving collider. The engine
/// reuses one instance per touching pair and side and refreshes it every step: read it inside the callback.
/// Main thread.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];
    private readonly ContactList list;
    private int count;

    internal Collision() => list = new ContactList(this);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other rigid body's object, or the other collider's object when it has no body.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the other body relative to this one, at the time of the contact (u/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse of the contact in the last step, pushing this collider (mass × u/s).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Number of contact points this step (0 to 4; 0 in an exit).</summary>
    public int ContactCount => count;

    /// <summary>The contact points (at most 4); empty in an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => list;

    /// <summary>Contact <paramref name="index"/> (0 to <see cref="ContactCount"/> - 1).</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    internal void Reset(Collider other, Rigidbody? otherBody)
    {
        Collider = other;
        Rigidbody = otherBody;
        count = 0;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
    }

    internal void Add(in ContactPoint point)
    {
        if (count < points.Length) points[count++] = point;
    }

    internal void ClearContacts() => count = 0;

    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public ContactPoint this[int index] => owner.GetContact(index);

        public int Count => owner.count;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner.count; i++) yield return owner.points[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
