using System.Globalization;

namespace Tarvox.Tarvlib;

/// <summary>Formatting of double-precision numbers.</summary>
public static class DoubleExtensions
{
    /// <summary>
    /// The invariant text without noise digits: cut before the first run of more than
    /// <paramref name="maxZeroSeqAfterDecimal"/> zeros after the point, then trailing zeros and point removed
    /// (1.000000001 → "1", 2.50000001 → "2.5").
    /// </summary>
    public static string ToStringCleaned(this double num, int maxZeroSeqAfterDecimal = 4)
    {
        string text = num.ToString(CultureInfo.InvariantCulture);
        int e = text.IndexOf('E');
        // The exponent of very large or small numbers is not part of the fraction.
        string exponent = e < 0 ? string.Empty : text[e..];
        if (e >= 0) text = text[..e];
        int point = text.IndexOf('.');
        if (point < 0) return text + exponent;
        int run = 0;
        for (int i = point + 1; i < text.Length; i++)
        {
            if (text[i] != '0')
            {
                run = 0;
                continue;
            }
            if (run >= maxZeroSeqAfterDecimal)
            {
                text = text[..(i - run)];
                break;
            }
            run++;
        }
        return text.TrimEnd('0').TrimEnd('.') + exponent;
    }
}
