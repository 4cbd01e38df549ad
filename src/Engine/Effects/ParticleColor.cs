namespace Engine.Effects;

/// <summary>A particle colour: one colour, or a random blend between two for each particle.</summary>
public readonly record struct ParticleColor(Color Min, Color Max)
{
    /// <summary>One colour for every particle.</summary>
    public static implicit operator ParticleColor(Color c) => new(c, c);

    /// <summary>A colour for a new particle: <see cref="Min"/> when both are equal, else a random blend drawn from
    /// <paramref name="r"/>.</summary>
    public Color Sample(RandomSource r) => Min == Max ? Min : Color.Lerp(Min, Max, r.Value);
}
