namespace Engine.Physics;

/// <summary>How the friction or bounciness of two touching colliders combine (the higher-ranked mode of the two wins:
/// Average &lt; Minimum &lt; Multiply &lt; Maximum).</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
