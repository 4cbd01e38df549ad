/*
 * Makes the Jitter2 hinge from the component's settings and the current body poses, then keeps its
 * anchors and motor in line with later changes. Build records the joint and its partner;
 * UpdateAnchors and ApplyMotor work on that record and do nothing while no joint exists. Anchor
 * conversion runs through BodyPoint and BodyLocal, which undo each other wherever the object's
 * scale is not zero.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Engine.Physics;

public sealed partial class HingeJoint
{
    internal JHinge? Joint;
    internal PhysicsWorld? World;
    internal Rigidbody? Own;
    internal Rigidbody? Partner;
    internal bool Registered;

    /// <summary>Makes the Jitter2 joint from the current body poses; false while a body is missing.</summary>
    internal bool Build(Jitter2.World world)
    {
        Own = GetComponent<Rigidbody>();
        if (Own?.Body is not { } b1) return false;
        Rigidbody? other = connectedBody.Alive() ? connectedBody : null;
        // A connected body that is set but has no Jitter2 body yet fails the build; falling
        // through would pin this object to the world instead.
        if (other is not null && other.Body is null) return false;
        if (other == Own) return false;
        JBody b2 = other?.Body ?? world.NullBody;

        Vector3 worldAnchor = BodyPoint(b1, Own.Transform, anchor);
        // With a partner the result is in its scaled local space, otherwise in world space. A
        // pivot at x = 4 and an unrotated partner at x = 1 with scale 2 give (4 - 1) / 2 = 1.5.
        if (autoConfigure) connectedAnchor = other is null ? worldAnchor : BodyLocal(b2, other.Transform, worldAnchor);
        Vector3 worldConnected = other is null ? connectedAnchor : BodyPoint(b2, other.Transform, connectedAnchor);
        Vector3 worldAxis = Vector3.Transform(axis, (Quaternion)b1.Orientation);
        // A zero axis cannot be normalized, so the object's own X axis stands in.
        if (worldAxis.LengthSquared() < 1e-12f) worldAxis = Vector3.Transform(Vector3.UnitX, (Quaternion)b1.Orientation);

        // Limits entered in reverse still work: Min 45 and Max -30 become -30 to 45.
        AngularLimit limit = useLimits ? AngularLimit.FromDegree(MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max)) : AngularLimit.Full;
        Joint = new JHinge(world, b1, b2, worldAnchor, Vector3.Normalize(worldAxis), limit, useMotor ? JointDrive.Motor : JointDrive.None);
        // The constructor takes one anchor for both bodies, so the second is moved only when the
        // pivots lie more than 1e-6 units apart.
        if (Vector3.DistanceSquared(worldConnected, worldAnchor) > 1e-12f) Joint.BallSocket.Anchor2 = worldConnected;
        Partner = other;
        ApplyMotor();
        return true;
    }

    /// <summary>
    /// Moves both anchors on the existing joint without rebuilding it. It uses the partner stored
    /// by Build, which matches the joint's second body.
    /// </summary>
    internal void UpdateAnchors()
    {
        if (Joint is null || Own?.Body is not { } b1) return;
        Rigidbody? other = Partner;
        JBody b2 = Joint.Body2;
        Vector3 worldAnchor = BodyPoint(b1, Own.Transform, anchor);
        if (autoConfigure) connectedAnchor = other is null ? worldAnchor : BodyLocal(b2, other.Transform, worldAnchor);
        Vector3 worldConnected = other is null ? connectedAnchor : BodyPoint(b2, other.Transform, connectedAnchor);
        Joint.BallSocket.Anchor1 = worldAnchor;
        Joint.BallSocket.Anchor2 = worldConnected;
    }

    /// <summary>The connected anchor from the current poses, for reading before the joint exists.</summary>
    internal void ConfigureFromTransforms()
    {
        if (!autoConfigure) return;
        Vector3 worldAnchor = Transform.TransformPoint(anchor);
        Rigidbody? other = connectedBody.Alive() ? connectedBody : null;
        connectedAnchor = other is null ? worldAnchor : other.Transform.InverseTransformPoint(worldAnchor);
    }

    private void ApplyMotor()
    {
        // A joint built without the motor drive has no motor to set, so the settings wait for the
        // next Build.
        if (Joint?.Motor is not { } m) return;
        // Jitter2 drives the second body (the connected one) relative to the first; ours turns this body.
        m.TargetVelocity = -motor.TargetVelocity * MathX.Deg2Rad;
        m.MaximumTorque = MathF.Max(0f, motor.Force);
    }

    // Anchors are in the object's local space (scaled); the body carries the object's pose without scale.
    private static Vector3 BodyPoint(JBody body, Transform t, Vector3 local)
        => (Vector3)body.Position + Vector3.Transform(local * t.LossyScale, (Quaternion)body.Orientation);

    private static Vector3 BodyLocal(JBody body, Transform t, Vector3 world)
    {
        Vector3 v = Vector3.Transform(world - (Vector3)body.Position, Quaternion.Inverse(body.Orientation));
        Vector3 s = t.LossyScale;
        // An axis with zero scale has no inverse; it yields 0 rather than infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }
}
