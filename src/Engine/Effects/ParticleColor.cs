namespace Engine.Effects;

/// <summary>A particle colour: one colour, or a random blend between two for each particle.</summary>
public readonly record struct ParticleColor(Color Min, Color Max)
{
    public static implicit operator ParticleColor(Color c) => new(c, c);

    public Color Sample(RandomSource r) => Min == Max ? Min : Color.Lerp(Min, Max, r.Value);
}
