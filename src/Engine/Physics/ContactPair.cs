/*
 * Records one pair of colliders; Init fills it and resets two reusable Collision objects, each
 * describing the opposite side to its receiver.
 */
namespace Engine.Physics;

/// <summary>Two colliders that touched (or overlapped, for triggers) in the last step; A has the lower id.</summary>
internal sealed class ContactPair
{
    public ulong Key;
    public Jitter2.Dynamics.ArbiterKey Arbiter;
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool Trigger;
    public bool IsNew;
    public bool Delivered;
    public bool Removed;
    public int SeenStep;
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    /// <summary>
    /// Takes a and b in the order given, without sorting by id; Arbiter and SeenStep keep their
    /// earlier values.
    /// </summary>
    public void Init(ulong key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        BodyA = a.Body;
        BodyB = b.Body;
        Trigger = trigger;
        IsNew = true;
        Delivered = false;
        Removed = false;
        ForA.Reset(b, BodyB);
        ForB.Reset(a, BodyA);
    }

    /// <summary>
    /// The lower id fills the high 32 bits, so argument order does not matter: ids 7 and 3 give
    /// 0x0000000300000007 either way.
    /// </summary>
    public static ulong MakeKey(Collider a, Collider b)
        => a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;
}
