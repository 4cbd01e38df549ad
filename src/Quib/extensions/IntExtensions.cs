using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>Integer formatting and small integer arithmetic.</summary>
public static class IntExtensions
{
    /// <summary>1st, 2nd, 3rd, 4th, 11th, 21st...; 0 and negative numbers alone.</summary>
    public static string ToOrdinal(this int num)
    {
        string text = num.ToString(CultureInfo.CurrentCulture);
        if (num <= 0) return text;
        if (num % 100 is 11 or 12 or 13) return text + "th";
        return text + (num % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }

    /// <summary>The count after this one: one more, staying at <see cref="int.MaxValue"/> once there (a stored counter
    /// that wrapped would turn negative).</summary>
    public static int NextCount(this int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>Whether the value lies between the bounds, both included, in either order.</summary>
    public static bool IsBetween(this int testValue, int minBound, int maxBound) =>
        testValue >= Math.Min(minBound, maxBound) && testValue <= Math.Max(minBound, maxBound);

    /// <inheritdoc cref="ToBigNumberNotation(long, long)"/>
    public static string ToBigNumberNotation(this int num, long minAmount = 1000) => ((long)num).ToBigNumberNotation(minAmount);

    /// <summary>Short display form: 999, 1.5K, 1.9K, -2.5M, 3B (one decimal, cut); "-" from 10^12 up. Current culture.</summary>
    public static string ToBigNumberNotation(this long num, long minAmount = 1000)
    {
        float x = MathF.Abs(num);
        int level = 0;
        while (x >= minAmount)
        {
            x /= 1000f;
            level++;
        }
        float v = MathF.Floor(x * 10f) / 10f * MathF.Sign(num);
        CultureInfo c = CultureInfo.CurrentCulture;
        return level switch
        {
            0 => v.ToString("N0", c),
            1 => v.ToString(c) + "K",
            2 => v.ToString(c) + "M",
            3 => v.ToString(c) + "B",
            _ => "-",
        };
    }

    /// <summary>"1 coin", "0 coins", "2 coins".</summary>
    public static string WithSuffix(this int value, string suffix, string suffixPlural) =>
        value.ToString(CultureInfo.CurrentCulture) + " " + (value == 1 ? suffix : suffixPlural);

    /// <summary>The multiple of <paramref name="precision"/> toward zero (17 by 5 gives 15); a precision of 0 gives 0.</summary>
    public static int RoundWithPrecision(this float number, int precision)
    {
        // Saturating casts keep a zero precision (an infinite quotient) at 0 once multiplied back.
        return unchecked(precision * (int)(number / precision));
    }

    /// <inheritdoc cref="RoundWithPrecision(float, int)"/>
    public static int RoundWithPrecision(this int number, int precision) => ((float)number).RoundWithPrecision(precision);
}
