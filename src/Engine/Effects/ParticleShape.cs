namespace Engine.Effects;

/// <summary>Where new particles start and which way they go.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in random directions.</summary>
    Sphere,
    /// <summary>From a disc of the radius, within the cone's angle around the object's up.</summary>
    Cone,
    /// <summary>From the centre, straight along the object's up.</summary>
    Point,
}
