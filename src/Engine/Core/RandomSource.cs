using System.Numerics;

namespace Engine;

/// <summary>The engine's random source; seedable for tests. Main thread.</summary>
public sealed class RandomSource
{
    private Random rng;

    /// <summary>A source seeded with <paramref name="seed"/> (the same seed gives the same values); null seeds from the
    /// system.</summary>
    public RandomSource(int? seed = null) => rng = seed is { } s ? new Random(s) : new Random();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (float)(rng.Next(0, 16777217) / 16777216.0);

    /// <summary>Uniform integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point uniform over the disc of radius 1 around the origin.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.Tau;
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A point uniform inside the ball of radius 1 around the origin.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
