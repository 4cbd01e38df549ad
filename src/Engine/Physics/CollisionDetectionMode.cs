namespace Engine.Physics;

/// <summary>Discrete bodies get continuous collision only when they move fast for their size; continuous ones always.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Continuous collision only while the body moves fast for its size (the default).</summary>
    Discrete,
    /// <summary>Continuous collision at every step, whatever the speed.</summary>
    Continuous,
}
