namespace Engine.Physics;

/// <summary>Discrete bodies get continuous collision only when they move fast for their size; continuous ones always.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}
