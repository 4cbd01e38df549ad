namespace Engine.Effects;

/// <summary>A value drawn uniformly between two bounds for each particle (a constant when they are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float v) => new(v, v);

    public float Sample(RandomSource r) => Min == Max ? Min : r.Range(Min, Max);
}

/// <summary>A particle colour: one colour, or a random blend between two for each particle.</summary>
public readonly record struct ParticleColor(Color Min, Color Max)
{
    public static implicit operator ParticleColor(Color c) => new(c, c);

    public Color Sample(RandomSource r) => Min == Max ? Min : Color.Lerp(Min, Max, r.Value);
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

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

/// <summary>What happens when a system that stopped has no particles left.</summary>
public enum ParticleStopAction { None, Disable, Destroy }
