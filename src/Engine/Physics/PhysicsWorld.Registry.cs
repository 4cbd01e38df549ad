/*
 * Registers colliders and rigidbodies and builds their counterparts in the physics engine. Adding
 * or changing a collider only marks it dirty; the next Flush attaches it, either to the engine
 * body of its rigidbody or, without one, to a static body of its own. AddBody and RemoveBody mark
 * the colliders concerned, which is how these change from one kind to the other. A collider's
 * Index is its place in the list and is negative once it is removed, which the marking methods
 * check. Flush must run before anything reads the shapes.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (disposed) return;
        if (c.World == this && c.Index >= 0) return;
        // Zero means no id yet; a collider that is removed and added again keeps the one it has.
        if (c.Id == 0) c.Id = ++nextColliderId;
        c.World = this;
        c.Tr = c.Transform;
        c.Index = colliders.Count;
        colliders.Add(c);
        (c.Tr.Colliders ??= new List<Collider>(1)).Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this || c.Index < 0) return;
        // Pairs are ended while the collider still has its shape and body, which Detach clears.
        EndPairs(c);
        Detach(c);
        // The last collider fills the gap, so nothing else shifts: removing place 1 of 5 moves the
        // one at 4 to 1. If c is itself the last, it is its own filler, so its Index must be set
        // to -1 only afterwards.
        int last = colliders.Count - 1;
        Collider filler = colliders[last];
        colliders[c.Index] = filler;
        filler.Index = c.Index;
        // The listed moves are met in the order of the places, which just changed.
        movedUnsorted |= moved.Count > 1;
        colliders.RemoveAt(last);
        c.Index = -1;
        // An entry left in the dirty list is skipped by Flush because of this.
        c.Dirty = false;
        c.Tr.Colliders?.Remove(c);
    }

    /// <summary>The collider's layer or trigger flag may have changed; checked before the next step.</summary>
    internal void MarkSurface(Collider c)
    {
        if (c.SurfaceDirty || c.Index < 0) return;
        c.SurfaceDirty = true;
        surfaceDirty.Add(c);
    }

    /// <summary>Takes the host's ignored layer pairs and follows its layer changes.</summary>
    protected internal override void OnAttached()
    {
        Host.LayerChanged += OnLayerChanged;
        // The project's collision matrix holds in every world, from the first step.
        foreach (var (a, b) in Host.IgnoredLayerPairs) IgnoreLayerCollision(a, b);
    }

    private void OnLayerChanged(GameObject go)
    {
        go.GetComponents(layerScratch);
        foreach (Collider c in layerScratch) if (c.World == this) MarkSurface(c);
        layerScratch.Clear();
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || c.Index < 0) return;
        c.Dirty = true;
        dirty.Add(c);
    }

    /// <summary>Applies pending collider and joint changes (before steps and queries).</summary>
    internal void Flush()
    {
        if (dirty.Count > 0)
        {
            // The count is read on each pass, so colliders marked while others are attached are
            // handled in the same run.
            for (int i = 0; i < dirty.Count; i++)
            {
                Collider c = dirty[i];
                if (!c.Dirty) continue;
                // Cleared before Attach, so that a mark made during it is listed again and not
                // lost.
                c.Dirty = false;
                if (c.Index >= 0 && !c.IsDestroyed) Attach(c);
            }
            dirty.Clear();
        }
        // Joints come last, so they are built on bodies that already carry their shapes.
        if (jointsDirty) RebuildJoints();
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null || disposed) return;
        Transform t = rb.Transform;
        rb.Tr = t;
        JBody body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.World = this;
        rb.Configure(body);
        // Records the starting pose as known, or the next step would take it for a move by game
        // code.
        rb.SyncedVersion = t.Version;
        body.BeginCollide += onBeginCollide;
        bodies.Add(rb);
        if (rb.IsKinematic) BeginFollowing(rb);
        // Colliders below this object may hang on static bodies of their own; Flush moves them
        // onto this one.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>()) if (c.World == this) MarkDirty(c);
        jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        // Detach would change rb.Colliders during this loop, so the fields are cleared directly.
        // The marked colliders are attached anew by the next Flush, to another body or a static
        // one.
        foreach (Collider c in rb.Colliders)
        {
            if (c.Shape is not null) shapesById.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Body = null;
            MarkDirty(c);
        }
        rb.Colliders.Clear();
        body.BeginCollide -= onBeginCollide;
        rb.ReleaseBody();
        // After the host shut down, objects destroyed late only let go of their parts.
        if (!disposed) world.Remove(body);
        bodies.Remove(rb);
        DropJointsOf(rb);
    }

    private void Attach(Collider c)
    {
        if (disposed) return;
        // Takes the old shape off first; for a collider on a rigidbody this also sets the shape
        // aside for the reuse below.
        Detach(c);
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Rigidbody? rb = c.FindRigidbody();
        RigidBodyShape shape;
        if (rb?.Body is { } body)
        {
            Transform bt = rb.Transform;
            Quaternion inv = Quaternion.Inverse(bt.Rotation);
            Quaternion relRot = inv * t.Rotation;
            // The collider's place as seen from the body. With the body at (1, 0, 0) turned 90
            // degrees about Y and the collider at (1, 0, 2), the difference (0, 0, 2) becomes (-2,
            // 0, 0).
            Vector3 relPos = Vector3.Transform(t.Position - bt.Position, inv);
            c.BuiltOffset = relPos;
            c.BuiltRotation = relRot;
            // The shape set aside by Detach is used again if it still fits this body, scale and
            // place. The limits allow a shift of 1e-5 units and a turn of about 0.16 degrees; the
            // absolute value is needed because q and -q are the same rotation.
            if (c.SpareShape is { } spare && c.SpareBody == rb && c.SpareVersion == c.ShapeVersion && c.SpareScale == scale
                && Vector3.DistanceSquared(relPos, c.SpareOffset) <= 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.SpareRotation)) >= 0.999999f)
                shape = spare;
            else
            {
                RigidBodyShape created = c.CreatePrimitive(scale, out Quaternion shapeRotation);
                Vector3 centre = c.Center * scale;
                c.ShapeOffset = relPos + Vector3.Transform(centre, relRot);
                c.ShapeRotation = relRot * shapeRotation;
                shape = Place(c, created, c.ShapeOffset, c.ShapeRotation);
            }
            c.SpareShape = null;
            // Preserve leaves the mass alone here; ApplyMass sets it once the collider is in the
            // body's list.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            c.Body = rb;
            rb.ApplyMass();
            rb.UpdateExtent(shape is OwnedTransformed placed ? placed.OriginalShape : shape);
            ApplySurface(body, c.Material);
        }
        else
        {
            RigidBodyShape primitive = c.CreatePrimitive(scale, out Quaternion shapeRotation);
            Vector3 centre = c.Center * scale;
            JBody own = world.CreateRigidBody();
            own.Position = t.Position;
            own.Orientation = t.Rotation;
            // This body takes the transform's pose, and the shape is offset only by the collider's
            // centre, so a later move needs just a new pose and no new shape.
            own.MotionType = MotionType.Static;
            own.Tag = c;
            c.ShapeOffset = centre;
            c.ShapeRotation = shapeRotation;
            shape = Place(c, primitive, centre, shapeRotation);
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplySurface(own, c.Material);
            c.OwnBody = own;
        }
        c.Shape = shape;
        c.BuiltScale = scale;
        // SyncMoved and SyncSurfaces compare against these values to tell whether anything changed
        // since the shape was attached.
        c.SyncedVersion = t.Version;
        c.SyncedLayer = c.GameObject.Layer;
        c.SyncedTrigger = c.IsTrigger;
        shapesById[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is not { } shape) return;
        shapesById.Remove(shape.ShapeId);
        // Once the world is disposed the engine is not touched; only the references are let go.
        if (disposed)
        {
            c.OwnBody = null;
        }
        else if (c.OwnBody is not null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.Body is { Body: { } body } rb && shape.RigidBody == body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.ApplyMass();
            c.SpareShape = shape;
            c.SpareVersion = c.ShapeVersion;
            c.SpareScale = c.BuiltScale;
            c.SpareOffset = c.BuiltOffset;
            c.SpareRotation = c.BuiltRotation;
            c.SpareBody = rb;
        }
        c.Shape = null;
        c.Body = null;
    }
}
