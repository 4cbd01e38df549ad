/*
 * Derives new colours from a given one, by replacing, inverting or randomly drawing channels, and
 * formats a colour as hex text.
 */
using System.Globalization;
using Engine;

namespace Tarvox.Tarvlib;

public static class ColorExtensions
{
    /// <summary>
    /// Clamping keeps the new channel within 0 to 1, so 1.7 is stored as 1.
    /// </summary>
    public static Color WithR(this Color c, float val) => c with { R = MathX.Clamp01(val) };
    public static Color WithG(this Color c, float val) => c with { G = MathX.Clamp01(val) };
    public static Color WithB(this Color c, float val) => c with { B = MathX.Clamp01(val) };
    public static Color WithA(this Color c, float val) => c with { A = MathX.Clamp01(val) };

    /// <summary>"RRGGBBAA" upper-case (white is FFFFFFFF).</summary>
    public static string ToHex(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>
    /// Alpha is kept by default, because inverting an opaque colour's alpha of 1 would give 0.
    /// </summary>
    public static Color Inverted(this Color c, bool includeAlpha = false) =>
        new(1f - c.R, 1f - c.G, 1f - c.B, includeAlpha ? 1f - c.A : c.A);

    public static Color Randomize(this Color c, bool includeAlpha = false)
    {
        RandomSource rng = EngineRandom.Source;
        float r = rng.Value, g = rng.Value, b = rng.Value;
        // Alpha is drawn only on request, so a call takes three or four values from the generator.
        return new Color(r, g, b, includeAlpha ? rng.Value : c.A);
    }
}
