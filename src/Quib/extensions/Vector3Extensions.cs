using System.Numerics;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Copies of 3-vectors with parts changed, snapping and averaging. Rounding goes half to even.</summary>
public static class Vector3Extensions
{
    public static Vector3 WithX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 WithY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 WithZ(this Vector3 v, float z) => v with { Z = z };
    public static Vector3 WithXDelta(this Vector3 v, float d) => v with { X = v.X + d };
    public static Vector3 WithYDelta(this Vector3 v, float d) => v with { Y = v.Y + d };
    public static Vector3 WithZDelta(this Vector3 v, float d) => v with { Z = v.Z + d };

    public static Vector3 X0Z(this Vector3 v) => v.Horizontal();
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 Round(this Vector3 v) => v.Round(true, true, true);

    public static Vector3 Round(this Vector3 v, bool roundX, bool roundY, bool roundZ) => new(
        roundX ? MathF.Round(v.X) : v.X,
        roundY ? MathF.Round(v.Y) : v.Y,
        roundZ ? MathF.Round(v.Z) : v.Z);

    /// <summary>Each component snapped to the nearest multiple of its step; a step of 0 gives 0.</summary>
    public static Vector3 Round(this Vector3 v, float roundX, float roundY, float roundZ) =>
        Snap(v, new Vector3(roundX, roundY, roundZ), MathF.Round);

    /// <summary>Each component snapped up to a multiple of its step; a step of 0 gives 0.</summary>
    public static Vector3 Ceil(this Vector3 v, float roundX, float roundY, float roundZ) =>
        Snap(v, new Vector3(roundX, roundY, roundZ), MathF.Ceiling);

    /// <summary>Each component snapped down to a multiple of its step; a step of 0 gives 0.</summary>
    public static Vector3 Floor(this Vector3 v, float roundX, float roundY, float roundZ) =>
        Snap(v, new Vector3(roundX, roundY, roundZ), MathF.Floor);

    private static Vector3 Snap(Vector3 v, Vector3 step, Func<float, float> round)
    {
        static float One(float x, float s, Func<float, float> r) => s == 0f ? 0f : r(x / s) * s;
        return new Vector3(One(v.X, step.X, round), One(v.Y, step.Y, round), One(v.Z, step.Z, round));
    }

    public static Vector3 Ceil(this Vector3 v) => new(MathF.Ceiling(v.X), MathF.Ceiling(v.Y), MathF.Ceiling(v.Z));
    public static Vector3 Floor(this Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    public static Vector3 Multiply(this Vector3 v, Vector3 other) => v * other;
    public static Vector3 Multiply(this Vector3 v, float x, float y, float z) => v * new Vector3(x, y, z);
    public static Vector3 ScaleAbs(this Vector3 v, Vector3 scaleVector) => Vector3.Abs(v) * scaleVector;
    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary>Each component made non-negative, then negated where its flag is set.</summary>
    public static Vector3 SetMirror(this Vector3 v, bool mirrorX, bool mirrorY, bool mirrorZ) =>
        Vector3.Abs(v) * new Vector3(mirrorX ? -1 : 1, mirrorY ? -1 : 1, mirrorZ ? -1 : 1);

    /// <summary>1 / component; a component of 0 stays 0.</summary>
    public static Vector3 Inverse(this Vector3 v)
    {
        static float Inv(float x) => x == 0f ? 0f : 1f / x;
        return new Vector3(Inv(v.X), Inv(v.Y), Inv(v.Z));
    }

    public static int ZeroCoords(this Vector3 v) => (v.X == 0f ? 1 : 0) + (v.Y == 0f ? 1 : 0) + (v.Z == 0f ? 1 : 0);

    public static Vector3 Clamp(this Vector3 v, float minValue, float maxValue)
    {
        static float One(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
        return new Vector3(One(v.X, minValue, maxValue), One(v.Y, minValue, maxValue), One(v.Z, minValue, maxValue));
    }

    /// <exception cref="ArgumentException">A negative precision.</exception>
    public static Vector3 GetWithPrecision(this Vector3 v, int precision) =>
        new(v.X.Round(precision), v.Y.Round(precision), v.Z.Round(precision));

    /// <summary>Component-wise mean; NaN for an empty sequence.</summary>
    public static Vector3 Average(this IEnumerable<Vector3> source)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        foreach (Vector3 v in source)
        {
            sum += v;
            n++;
        }
        return sum / n;
    }

    public static Vector3 ToFloat(this Vector3Int v) => new(v.X, v.Y, v.Z);

    /// <summary>Each component cut toward zero (saturating beyond the 32-bit range).</summary>
    public static Vector3Int ToVector3Int(this Vector3 v) => new((int)v.X, (int)v.Y, (int)v.Z);
}
