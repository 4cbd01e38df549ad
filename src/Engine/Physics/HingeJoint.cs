using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null) so that it only turns
/// about <see cref="Axis"/> through <see cref="Anchor"/>. With <see cref="AutoConfigureConnectedAnchor"/> (the default)
/// the connected anchor is taken from the current poses whenever the joint is made, reconnected or re-anchored.
/// Limits are degrees from the pose at which the joint was made. Changes apply at once. Main thread only.
/// </summary>
public sealed partial class HingeJoint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool useLimits;
    private JointLimits limits;
    private bool useMotor;
    private JointMotor motor;
    private bool enableCollision;
    private float breakForce = float.PositiveInfinity;

    /// <summary>The body at the other end; null joins to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>The pivot in this object's local space (default origin).</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Reanchor(); }
    }

    /// <summary>The turning axis in this object's local space (default X).</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; Rebuild(); }
    }

    /// <summary>The pivot in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; Reanchor(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; if (value) Reanchor(); }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Rebuild(); }
    }

    public JointLimits Limits
    {
        get => limits;
        set { limits = value; if (useLimits) Rebuild(); }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; Rebuild(); }
    }

    /// <summary>Target speed (degrees per second) and the largest torque the motor may use.</summary>
    public JointMotor Motor
    {
        get => motor;
        set { motor = value; ApplyMotor(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebuild(); }
    }

    /// <summary>Force at which the joint breaks and its component is destroyed (default infinite).</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = value;
    }

    /// <summary>Current angle about the axis in degrees, relative to the pose at which the joint was made.</summary>
    public float Angle => Joint is null ? 0f : (float)Joint.HingeAngle.Angle * MathX.Rad2Deg;

    protected internal override void OnEnable() => Host.Physics.AddJoint(this);

    protected internal override void OnCloned(Component source)
    {
        Joint = null;
        World = null;
        Own = null;
        Partner = null;
        Registered = false;
    }

    protected internal override void OnDisable() => World?.RemoveJoint(this);

    private void Rebuild() => World?.RebuildJoint(this);

    private void Reanchor() => World?.Reanchor(this);
}
