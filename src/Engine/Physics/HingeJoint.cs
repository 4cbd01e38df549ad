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

    /// <summary>Whether <see cref="ConnectedAnchor"/> follows <see cref="Anchor"/> so the two meet where the joint is made (default
    /// true); setting it true recomputes the connected anchor at once.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; if (value) Reanchor(); }
    }

    /// <summary>Whether the swing stays within <see cref="Limits"/> (default false). A change rebuilds the joint before the next step.</summary>
    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; Rebuild(); }
    }

    /// <summary>Swing limits in degrees, used while <see cref="UseLimits"/> is on (a change rebuilds the joint then).</summary>
    public JointLimits Limits
    {
        get => limits;
        set { limits = value; if (useLimits) Rebuild(); }
    }

    /// <summary>Whether the motor drives the hinge (default false). A change rebuilds the joint before the next step.</summary>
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

    /// <summary>Joins the host's physics world; the joint is made before the next step.</summary>
    protected internal override void OnEnable() => Host.Physics.AddJoint(this);

    /// <summary>A copy takes the settings, never the source's joint.</summary>
    protected internal override void OnCloned(Component source)
    {
        Joint = null;
        World = null;
        Own = null;
        Partner = null;
        Registered = false;
    }

    /// <summary>Removes the joint from the world.</summary>
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    private void Rebuild() => World?.RebuildJoint(this);

    private void Reanchor() => World?.Reanchor(this);
}
