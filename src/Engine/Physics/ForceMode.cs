namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and the torque calls read their argument.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) applied over the next step; mass matters.</summary>
    Force,

    /// <summary>A continuous acceleration (u/s²) over the next step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse (mass × velocity); mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}
