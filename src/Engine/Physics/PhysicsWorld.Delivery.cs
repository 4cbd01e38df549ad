/*
 * Turns the tracked pairs into collision and trigger callbacks. Deliver has Gather classify each
 * pair, sorts the events, sends the exits left by EndPairs, then works through the events and
 * returns finished pairs to the pool last. Send picks the objects to notify and SendTo calls their
 * behaviours. Callbacks can destroy colliders or end pairs in the middle of delivery, so Removed
 * and IsDestroyed are checked again before each send.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// These numbers are also indices into CallbackNames and bit positions in the handler masks,
    /// and code % 3 must give enter, stay or exit, so the order has to stay the same in all these
    /// places.
    /// </summary>
    private const int CollisionEnter = 0, CollisionStay = 1, CollisionExit = 2, TriggerEnter = 3, TriggerStay = 4, TriggerExit = 5;
    private static readonly string[] CallbackNames =
        ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];
    private static readonly ConcurrentDictionary<Type, int> HandlerMasks = new();

    private readonly List<PairEvent> events = new();
    /// <summary>
    /// Two lists that swap roles: exits queued by callbacks during delivery land in this one and
    /// wait for the next delivery, while the other is being enumerated.
    /// </summary>
    private List<ContactPair> pendingExits = new();
    private List<ContactPair> deliveringExits = new();
    /// <summary>
    /// Finished pairs wait here until the end of Deliver, since queued events may still refer to
    /// them and a pooled pair could be reused too early.
    /// </summary>
    private readonly List<ContactPair> releaseLater = new();

    private readonly record struct PairEvent(int Kind, ContactPair Pair) : IComparable<PairEvent>
    {
        public int CompareTo(PairEvent other)
        {
            // Collision events come before trigger events, then lower keys first; enter, stay and
            // exit play no part in the order.
            int group = (Kind >= TriggerEnter ? 1 : 0).CompareTo(other.Kind >= TriggerEnter ? 1 : 0);
            return group != 0 ? group : Pair.Key.CompareTo(other.Pair.Key);
        }
    }

    /// <summary>Turns this step's pairs into enter, stay and exit events and delivers them, in key order.</summary>
    private void Deliver()
    {
        events.Clear();
        Gather(collisionPairs, CollisionEnter);
        Gather(triggerPairs, TriggerEnter);
        CollectionsMarshal.AsSpan(events).Sort();

        (deliveringExits, pendingExits) = (pendingExits, deliveringExits);
        foreach (ContactPair p in deliveringExits) SendExit(p);
        deliveringExits.Clear();

        foreach (PairEvent e in events)
        {
            ContactPair p = e.Pair;
            int kind = e.Kind % 3;
            if (kind == 2)
            {
                // An earlier callback has already ended this pair through EndPairs, which took
                // care of its exit.
                if (p.Removed) continue;
                (p.Trigger ? triggerPairs : collisionPairs).Remove(p.Key);
                ForgetPair(p);
                p.Removed = true;
                if (p.Delivered) SendExit(p);
                else releaseLater.Add(p);
                continue;
            }
            if (p.Removed || p.A.IsDestroyed || p.B.IsDestroyed) continue;
            // A pair whose enter has not gone out yet gets it now, so a stay is not the first
            // thing a receiver hears.
            if (kind == 1 && !p.Delivered) kind = 0;
            // Set before sending: if the callback itself ends the pair, EndPairs must see it as
            // delivered and queue the exit.
            p.Delivered = true;
            int code = (p.Trigger ? TriggerEnter : CollisionEnter) + kind;
            Send(p.A, p.BodyA, p.B, p.ForA, code);
            if (p.Removed || p.A.IsDestroyed || p.B.IsDestroyed) continue;
            Send(p.B, p.BodyB, p.A, p.ForB, code);
        }
        events.Clear();
        foreach (ContactPair p in releaseLater) pairPool.Push(p);
        releaseLater.Clear();
    }

    private void Gather(Dictionary<ulong, ContactPair> pairs, int enterKind)
    {
        foreach (ContactPair p in pairs.Values)
        {
            // With stepId 42, a pair stamped 41 is an exit (2); one stamped 42 is an enter (0) if
            // new and a stay (1) otherwise.
            int kind = p.SeenStep != stepId ? 2 : p.IsNew ? 0 : 1;
            if (kind == 2 && StillTouching(p))
            {
                p.SeenStep = stepId;
                kind = 1;
            }
            p.IsNew = false;
            // Sleeping pairs get no stay (nor its cost).
            if (kind == 1 && p.Delivered && IsAsleep(p)) continue;
            // The base is 0 for collisions and 3 for triggers, so a trigger exit becomes 3 + 2 =
            // 5.
            events.Add(new PairEvent(enterKind + kind, p));
        }
    }

    // Jitter can drop a contact for one step while its shapes still touch (a fast body's first, speculative contact as
    // it closes in; a contact sliding along a face): such a pair stays, with the contacts it last had, rather than
    // ending and beginning again, which would give a body pressed on a wall a second enter.
    private bool StillTouching(ContactPair p)
    {
        // Trigger pairs have had their exact test in CollectTriggers. A collision pair ends once
        // either collider has become a trigger.
        if (p.Trigger || p.A.IsDestroyed || p.B.IsDestroyed || p.A.SyncedTrigger || p.B.SyncedTrigger) return false;
        if (p.A.Shape is not { } sa || p.B.Shape is not { } sb) return false;
        // Jitter makes contacts only where a body is dynamic: one turned kinematic on static ground has none to drop.
        if (!IsDynamic(sa) && !IsDynamic(sb)) return false;
        // From here the rules of AllowPair are applied again, so a changed layer, DetectCollisions
        // or NoCollide ends the pair even while its shapes overlap.
        Rigidbody? ra = p.A.Body, rb = p.B.Body;
        if (ra is null && rb is null) return false;
        if (!LayersTouch(p.A.SyncedLayer, p.B.SyncedLayer)) return false;
        if ((ra is not null && !ra.DetectCollisions) || (rb is not null && !rb.DetectCollisions)) return false;
        if (ra is not null && rb is not null && ra.NoCollide.Count > 0 && ra.NoCollide.Contains(rb)) return false;
        return Overlaps(sa, sb);
    }

    private static bool IsDynamic(Jitter2.Collision.Shapes.RigidBodyShape s) => s.RigidBody is { MotionType: Jitter2.Dynamics.MotionType.Dynamic };

    private static bool IsAsleep(ContactPair p) => Resting(p.A) && Resting(p.B);

    /// <summary>
    /// A static body or a missing one counts as resting, so a sleeping box on static ground gets no
    /// stay, while an awake one does.
    /// </summary>
    private static bool Resting(Collider c) => c.Shape?.RigidBody is not { } b || b.MotionType == Jitter2.Dynamics.MotionType.Static || !b.IsActive;

    private void SendExit(ContactPair p)
    {
        // An exit is delivered without contact points.
        p.ForA.ClearContacts();
        p.ForB.ClearContacts();
        int code = p.Trigger ? TriggerExit : CollisionExit;
        Send(p.A, p.BodyA, p.B, p.ForA, code);
        Send(p.B, p.BodyB, p.A, p.ForB, code);
        releaseLater.Add(p);
    }

    /// <summary>
    /// Notifies the collider's own object, then the object of its body if that is a different one,
    /// as with a collider on a child. The masks spare objects without a matching handler the walk
    /// through their components.
    /// </summary>
    private static void Send(Collider self, Rigidbody? body, Collider other, Collision collision, int code)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        int bit = 1 << code;
        if ((self.Receivers.MaskOf(go, HandlersOfType) & bit) != 0) SendTo(go, other, collision, code);
        if (body is null || body.IsDestroyed || body.GameObject == go) return;
        if ((body.Receivers.MaskOf(body.GameObject, HandlersOfType) & bit) != 0) SendTo(body.GameObject, other, collision, code);
    }

    private static void SendTo(GameObject go, Collider other, Collision collision, int code)
    {
        if (!go.ActiveInHierarchy) return;
        List<Component> list = go.ComponentList;
        // The count is read anew on each pass because a callback may add or remove components,
        // which would break a foreach.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed || !b.IsAwake) continue;
            if ((HandlersOf(b.GetType()) & (1 << code)) == 0) continue;
            // An exception is logged here, so one failing behaviour does not keep the rest from
            // their callbacks.
            try
            {
                switch (code)
                {
                    case CollisionEnter: b.OnCollisionEnter(collision); break;
                    case CollisionStay: b.OnCollisionStay(collision); break;
                    case CollisionExit: b.OnCollisionExit(collision); break;
                    case TriggerEnter: b.OnTriggerEnter(other); break;
                    case TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static readonly Func<Type, int> HandlersOfType = HandlersOf;

    private static int HandlersOf(Type type) => HandlerMasks.GetOrAdd(type, static t =>
    {
        int mask = 0;
        for (int i = 0; i < CallbackNames.Length; i++)
        {
            Type arg = i < TriggerEnter ? typeof(Collision) : typeof(Collider);
            MethodInfo? m = t.GetMethod(CallbackNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
            // Only a method declared below Behaviour counts, including one inherited from a class
            // in between. Overriding OnCollisionEnter and OnTriggerExit gives 1 + 32 = 33.
            if (m is not null && m.DeclaringType != typeof(Behaviour)) mask |= 1 << i;
        }
        return mask;
    });
}
