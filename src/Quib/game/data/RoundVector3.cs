using System.Globalization;
using System.Numerics;

namespace _Quib.Scripts;

/// <summary>A position rounded to whole units (halves to the even neighbour, in double precision): a coin's identity
/// in its segment. Text form "(x,y,z)".</summary>
public readonly record struct RoundVector3(int x, int y, int z)
{
    public RoundVector3(Vector3 v) : this(Round(v.X), Round(v.Y), Round(v.Z)) { }

    // Saturates rather than wrapping for positions past the int range.
    private static int Round(float f) => (int)Math.Clamp(Math.Round((double)f, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x},{y},{z})");
}
