namespace Engine.Effects;

/// <summary>A value drawn uniformly between two bounds for each particle (a constant when they are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float v) => new(v, v);

    public float Sample(RandomSource r) => Min == Max ? Min : r.Range(Min, Max);
}

