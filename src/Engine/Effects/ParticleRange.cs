namespace Engine.Effects;

/// <summary>A value drawn uniformly between two bounds for each particle (a constant when they are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    /// <summary>One value for every particle.</summary>
    public static implicit operator ParticleRange(float v) => new(v, v);

    /// <summary>A value for a new particle: <see cref="Min"/> when both are equal, else drawn from
    /// <paramref name="r"/>.</summary>
    public float Sample(RandomSource r) => Min == Max ? Min : r.Range(Min, Max);
}

