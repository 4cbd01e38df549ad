using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>Rounding and text of single-precision numbers.</summary>
public static class FloatExtensions
{
    /// <summary>
    /// The shortest invariant text that reads back as <paramref name="value"/> (15.1f → "15.1", not the widened
    /// 15.1000003814697). With <paramref name="readBack"/>, what the value becomes once a number is written where it
    /// came from (an angle kept as a rotation), the shortest text that comes back as the value that way: a pitch
    /// read as 15.000001 from its rotation is "15" when writing 15 gives that rotation again.
    /// </summary>
    public static string ToShortestText(this float value, Func<float, float>? readBack = null)
    {
        string exact = value.ToString(CultureInfo.InvariantCulture);
        if (readBack is null || !float.IsFinite(value)) return exact;
        for (int decimals = 0; decimals <= 9; decimals++)
        {
            string text = ((double)value).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            if (text.Contains('.')) text = text.TrimEnd('0').TrimEnd('.');
            if (text.Length >= exact.Length) break;
            if (readBack(float.Parse(text, CultureInfo.InvariantCulture)).Equals(value)) return text;
        }
        return exact;
    }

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
