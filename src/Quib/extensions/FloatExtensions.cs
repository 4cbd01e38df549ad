namespace Tarvox.Tarvlib;

/// <summary>Rounding of single-precision numbers.</summary>
public static class FloatExtensions
{
    /// <summary>Rounded to <paramref name="decimalPlaces"/> decimals, a half going to the even neighbour (1.25 → 1.2).</summary>
    /// <exception cref="ArgumentException"><paramref name="decimalPlaces"/> is negative.</exception>
    public static float Round(this float value, int decimalPlaces)
    {
        if (decimalPlaces < 0) throw new ArgumentException("Decimal places amount can't be less than 0");
        if (decimalPlaces == 0) return MathF.Round(value, MidpointRounding.ToEven);
        int factor = 1;
        for (int i = 0; i < decimalPlaces; i++) factor = unchecked(factor * 10);
        float f = factor;
        return MathF.Round(value * f, MidpointRounding.ToEven) / f;
    }

    public static float Ceil(this float value) => MathF.Ceiling(value);

    public static int CeilToInt(this float value) => (int)MathF.Ceiling(value);
}
