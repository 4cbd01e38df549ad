/*
 * Tracks which colliders touch or overlap from step to step. During the broad phase AllowPair
 * rejects pairs and sets trigger pairs aside; CollectContacts and CollectTriggers then stamp each
 * pair found with the current stepId, and Gather takes an older stamp as a sign that the pair may
 * have ended. CollectContacts has to come first in a step, because it advances the id the others
 * compare with. EndPairs takes out the pairs of a collider that leaves.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Filled by AllowPair, then used up and cleared by CollectTriggers.
    /// </summary>
    private readonly List<(RigidBodyShape A, RigidBodyShape B)> triggerCandidates = new();
    private readonly Dictionary<ulong, ContactPair> collisionPairs = new();
    /// <summary>
    /// A second index into the collision pairs by Jitter2's contact key, which lets ScanContacts
    /// find a known pair without looking up its colliders. ForgetPair must run whenever a pair
    /// leaves collisionPairs, or this index would still lead to it.
    /// </summary>
    private readonly Dictionary<ArbiterKey, ContactPair> pairsByArbiter = new();
    private readonly Dictionary<ulong, ContactPair> triggerPairs = new();
    private readonly Stack<ContactPair> pairPool = new();
    private int stepId;

    internal bool AllowPair(RigidBodyShape sa, Collider a, RigidBodyShape sb, Collider b)
    {
        Rigidbody? ra = a.Body, rb = b.Body;
        if (ra is null && rb is null) return false;
        if (!LayersTouch(a.SyncedLayer, b.SyncedLayer)) return false;
        if ((ra is not null && !ra.DetectCollisions) || (rb is not null && !rb.DetectCollisions)) return false;
        // Trigger pairs are noted for the exact test and refused here, so the solver does not push
        // them apart. The test stands before the NoCollide check, so jointed bodies can still
        // raise trigger events.
        if (a.SyncedTrigger || b.SyncedTrigger)
        {
            triggerCandidates.Add((sa, sb));
            return false;
        }
        if (ra is not null && rb is not null && ra.NoCollide.Count > 0 && ra.NoCollide.Contains(rb)) return false;
        return true;
    }

    private ContactPair RentPair(ulong key, Collider a, Collider b, bool trigger)
    {
        ContactPair pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        // A is the collider with the lower Id whatever order the caller used: Ids 9 and 4 give A =
        // 4 and B = 9.
        if (a.Id > b.Id) (a, b) = (b, a);
        pair.Init(key, a, b, trigger);
        return pair;
    }

    private void CollectContacts()
    {
        stepId++;
        var raw = world.RawData;
        ScanContacts(raw.ActiveContacts, true);
        // Inactive contacts are scanned too, so that sleeping pairs get a fresh stamp and are not
        // taken as ended.
        ScanContacts(raw.InactiveContacts, false);
    }

    private void ScanContacts(Span<ContactData> contacts, bool active)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData data = ref contacts[i];
            // An entry with no contact point in use does not count as touching.
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (pairsByArbiter.TryGetValue(data.Key, out ContactPair? pair) && !pair.Removed)
            {
                pair.SeenStep = stepId;
                // A sleeping contact does not change.
                if (active) FillContacts(pair, ref data, ColliderOf(pair, data.Key.Key1), ColliderOf(pair, data.Key.Key2));
                continue;
            }
            if (!shapesById.TryGetValue(data.Key.Key1, out Collider? c1) || !shapesById.TryGetValue(data.Key.Key2, out Collider? c2)) continue;
            // A collider may have become a trigger since the contact was made; such a contact must
            // not start a collision pair.
            if (c1.IsTrigger || c2.IsTrigger) continue;
            ulong key = ContactPair.MakeKey(c1, c2);
            if (!collisionPairs.TryGetValue(key, out pair))
            {
                pair = RentPair(key, c1, c2, false);
                collisionPairs.Add(key, pair);
            }
            else pairsByArbiter.Remove(pair.Arbiter);
            // A pair known under another contact key has had that old entry dropped just above, so
            // one pair keeps a single entry in pairsByArbiter.
            pair.Arbiter = data.Key;
            pairsByArbiter[data.Key] = pair;
            pair.SeenStep = stepId;
            FillContacts(pair, ref data, c1, c2);
        }
    }

    /// <summary>
    /// Anything that is not A's shape is taken as B, so the id must belong to one of the pair's two
    /// shapes.
    /// </summary>
    private static Collider ColliderOf(ContactPair pair, ulong shapeId) => pair.A.Shape?.ShapeId == shapeId ? pair.A : pair.B;

    private void ForgetPair(ContactPair pair)
    {
        // The entry goes only if it still refers to this very pair; the key may have passed to
        // another one. Trigger pairs are not indexed here.
        if (!pair.Trigger && pairsByArbiter.TryGetValue(pair.Arbiter, out ContactPair? known) && known == pair) pairsByArbiter.Remove(pair.Arbiter);
    }

    /// <summary>
    /// Replaces both sides' contact lists with the current points. Bodies 1 and 2 follow Jitter2's
    /// order while A and B follow the Ids, so oneIsA decides the sign of each normal, velocity and
    /// impulse.
    /// </summary>
    private static void FillContacts(ContactPair pair, ref ContactData data, Collider c1, Collider c2)
    {
        JBody b1 = c1.Shape!.RigidBody, b2 = c2.Shape!.RigidBody;
        bool oneIsA = c1 == pair.A;
        Collision forA = pair.ForA, forB = pair.ForB;
        forA.ClearContacts();
        forB.ClearContacts();
        Vector3 impulse = Vector3.Zero;
        uint mask = data.UsageMask;
        for (int k = 0; k < 4; k++)
        {
            // The low four mask bits tell which of the four contact slots are in use.
            if ((mask & (1u << k)) == 0) continue;
            ref ContactData.Contact ct = ref ContactAt(ref data, k);
            Vector3 p1 = (Vector3)(b1.Position + ct.RelativePosition1);
            Vector3 p2 = (Vector3)(b2.Position + ct.RelativePosition2);
            Vector3 n = ct.Normal; // pushes body 2 along it
            // With n = (0, 1, 0), body 1's point at height 1.00 and body 2's at 0.98, this gives
            // -0.02: an overlap.
            float separation = Vector3.Dot(p2 - p1, n);
            Vector3 point = (p1 + p2) * 0.5f;
            impulse += n * ct.Impulse;
            // Normals point from the other collider toward the receiving one.
            Vector3 nA = oneIsA ? -n : n;
            forA.Add(new ContactPoint { Point = point, Normal = nA, Separation = separation, ThisCollider = pair.A, OtherCollider = pair.B });
            forB.Add(new ContactPoint { Point = point, Normal = -nA, Separation = separation, ThisCollider = pair.B, OtherCollider = pair.A });
        }
        Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
        Vector3 vA = oneIsA ? v1 : v2, vB = oneIsA ? v2 : v1;
        // The other side's velocity as seen by the receiver: if A rests and B falls at (0, -3, 0),
        // A reads (0, -3, 0) and B reads (0, 3, 0).
        forA.RelativeVelocity = vB - vA;
        forB.RelativeVelocity = vA - vB;
        // The solver's impulse pushes body 2 along the normal.
        forA.Impulse = oneIsA ? -impulse : impulse;
        forB.Impulse = oneIsA ? impulse : -impulse;
    }

    /// <summary>
    /// Returns a reference into the contact data, so no slot is copied; any k above 2 gives the
    /// last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        if (k == 0) return ref data.Contact0;
        if (k == 1) return ref data.Contact1;
        if (k == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    private void CollectTriggers()
    {
        foreach (ContactPair pair in triggerPairs.Values)
        {
            // Sleeping or separated pairs are not offered by the broad phase again; test them exactly.
            if (pair.A.Shape is { } sa && pair.B.Shape is { } sb && TriggerEligible(pair.A, pair.B) && Overlaps(sa, sb))
                pair.SeenStep = stepId;
        }
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            (RigidBodyShape sa, RigidBodyShape sb) = triggerCandidates[i];
            Collider a = ColliderShapes.OwnerOf(sa)!, b = ColliderShapes.OwnerOf(sb)!;
            // The collider may have received a new shape since the broad phase noted this one.
            if (a.Shape != sa || b.Shape != sb) continue;
            ulong key = ContactPair.MakeKey(a, b);
            if (triggerPairs.TryGetValue(key, out ContactPair? known))
            {
                // A stamp from this step means the pair has already passed the exact test, in the
                // loop above or through a repeated candidate.
                if (known.SeenStep == stepId || !TriggerEligible(a, b) || !Overlaps(sa, sb)) continue;
                known.SeenStep = stepId;
                continue;
            }
            if (!TriggerEligible(a, b) || !Overlaps(sa, sb)) continue;
            ContactPair pair = RentPair(key, a, b, true);
            pair.SeenStep = stepId;
            triggerPairs.Add(key, pair);
        }
        triggerCandidates.Clear();
    }

    private bool TriggerEligible(Collider a, Collider b)
    {
        if (!(a.IsTrigger || b.IsTrigger) || a.IsDestroyed || b.IsDestroyed) return false;
        if (a.Body is null && b.Body is null) return false;
        // Two colliders of the same body do not trigger each other.
        if (a.Body == b.Body) return false;
        if ((a.Body is { DetectCollisions: false }) || (b.Body is { DetectCollisions: false })) return false;
        return LayersTouch(a.SyncedLayer, b.SyncedLayer);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JBody ba = a.RigidBody, bb = b.RigidBody;
        // A shape that is not attached to a body has no pose to test and counts as apart.
        if (ba is null || bb is null) return false;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>A collider leaves the world: its delivered pairs end with exits at the next delivery.</summary>
    private void EndPairs(Collider c)
    {
        EndPairs(c, collisionPairs);
        EndPairs(c, triggerPairs);
    }

    private void EndPairs(Collider c, Dictionary<ulong, ContactPair> pairs)
    {
        if (pairs.Count == 0) return;
        endingKeys.Clear();
        foreach (ContactPair p in pairs.Values) if (p.A == c || p.B == c) endingKeys.Add(p.Key);
        // Keys are gathered first so the dictionary is not changed while it is being enumerated.
        foreach (ulong key in endingKeys)
        {
            ContactPair p = pairs[key];
            pairs.Remove(key);
            ForgetPair(p);
            p.Removed = true;
            // Only a pair that has been announced owes an exit; the others go straight back
            // towards the pool. The Removed flag makes Deliver skip any event still queued for the
            // pair.
            if (p.Delivered) pendingExits.Add(p);
            else releaseLater.Add(p);
        }
    }

    private readonly List<ulong> endingKeys = new();
}
