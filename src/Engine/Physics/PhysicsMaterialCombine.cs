namespace Engine.Physics;

/// <summary>How the friction of two touching colliders combines (the higher-ranked mode of the two wins:
/// Average &lt; Minimum &lt; Multiply &lt; Maximum).</summary>
public enum PhysicsMaterialCombine
{
    /// <summary>The mean of the two values (the default).</summary>
    Average,
    /// <summary>The smaller value.</summary>
    Minimum,
    /// <summary>The product of the two values.</summary>
    Multiply,
    /// <summary>The larger value.</summary>
    Maximum,
}
