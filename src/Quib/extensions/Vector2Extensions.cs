using System.Numerics;

namespace Tarvox.Tarvlib;

public static class Vector2Extensions
{
    public static Vector2 WithX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 WithY(this Vector2 v, float y) => v with { Y = y };
    public static Vector2 WithXDelta(this Vector2 v, float dx) => v with { X = v.X + dx };
    public static Vector2 WithYDelta(this Vector2 v, float dy) => v with { Y = v.Y + dy };
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>(x, h, y): the vector laid on the horizontal plane at height <paramref name="h"/>.</summary>
    public static Vector3 XhY(this Vector2 v, float h) => new(v.X, h, v.Y);

    /// <summary>Component-wise mean; NaN for an empty sequence.</summary>
    public static Vector2 Average(this IEnumerable<Vector2> source)
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        foreach (Vector2 v in source)
        {
            sum += v;
            n++;
        }
        return sum / n;
    }
}
