using System.Numerics;

namespace Engine.UI;

/// <summary>Reading and writing a vector's component along an <see cref="Axis"/>, and its name in messages.</summary>
internal static class Axes
{
    public static float Along(this Vector2 v, Axis axis) => axis == Axis.Horizontal ? v.X : v.Y;

    public static Vector2 WithAlong(this Vector2 v, Axis axis, float value) => axis == Axis.Horizontal ? v with { X = value } : v with { Y = value };

    public static string Name(this Axis axis) => axis == Axis.Horizontal ? "horizontal" : "vertical";
}
