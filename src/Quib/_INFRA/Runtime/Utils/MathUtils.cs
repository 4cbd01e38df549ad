using System.Text;

namespace Tarvox.Tarvlib;

/// <summary>Small numeric helpers in single precision. Stateless; the random forms use the engine's generator.</summary>
public static class MathUtils
{
    /// <summary>The roots ((√d − b) / 2a, (−b − √d) / 2a) of a·t² + b·t + c = 0, or null without a real root.</summary>
    public static (float, float)? QuadraticEquation(float a, float b, float c)
    {
        float d = b * b - 4f * a * c;
        if (d < 0f) return null;
        float sq = MathF.Sqrt(d);
        return ((sq - b) / (2f * a), (-b - sq) / (2f * a));
    }

    /// <summary>The times (smaller first) at which a body thrown up at <paramref name="initialYVelocity"/> reaches <paramref name="h"/>; gravity is negative for a downward pull.</summary>
    public static (float, float)? TimesToHeight(float h, float gravity, float initialYVelocity)
    {
        if (QuadraticEquation(gravity / 2f, initialYVelocity, -h) is not var (t1, t2)) return null;
        return t1 <= t2 ? (t1, t2) : (t2, t1);
    }

    /// <summary>The angle brought into [0, 360).</summary>
    public static float Clamp0360(float eulerAngles)
    {
        float r = eulerAngles - 360f * (int)MathF.Ceiling(eulerAngles / 360f);
        return r < 0f ? r + 360f : r;
    }

    /// <summary>A normally distributed number (Box–Muller over the engine generator).</summary>
    public static float GetNormalDistributionRandomNumber(float mean, float stdDev)
    {
        float u1 = EngineRandom.Source.Value;
        float u2 = EngineRandom.Source.Value;
        float z = MathF.Sqrt(-2f * MathF.Log(1f - u1)) * MathF.Sin(6.2831855f * (1f - u2));
        return z * stdDev + mean;
    }

    private static readonly (int Value, string Text)[] Numerals =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>Standard subtractive Roman numerals; 0 gives the empty text.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 0 or above 3999.</exception>
    public static string ToRomanNumeral(int number)
    {
        if (number is < 0 or > 3999) throw new ArgumentOutOfRangeException(nameof(number), "insert value betwheen 1 and 3999");
        var sb = new StringBuilder();
        foreach (var (value, text) in Numerals)
        {
            while (number >= value)
            {
                sb.Append(text);
                number -= value;
            }
        }
        return sb.ToString();
    }

    /// <summary>The remainder moved into [0, b) for a positive b; a b of 0 gives a.</summary>
    public static int ModuloNonNegative(int a, int b)
    {
        if (b == 0) return a;
        int r = a % b;
        return r < 0 ? r + b : r;
    }

    public static int HashCombine(int hash1, int hash2) => hash1 ^ hash2;
}
