using System.Numerics;

namespace Engine.Animation;

/// <summary>A bone's pose relative to its rest pose: an offset of the local position, extra rotation (Euler degrees,
/// applied after the rest rotation) and a scale multiplier.</summary>
public struct BonePose
{
    /// <summary>Added to the rest local position, world units.</summary>
    public Vector3 Offset;
    /// <summary>Extra rotation in degrees about x, y and z.</summary>
    public Vector3 Euler;
    /// <summary>Multiplies the rest local scale per axis (one at rest; a default value has zero).</summary>
    public Vector3 Scale;

    /// <summary>The rest pose: no offset, no rotation, scale one.</summary>
    public static BonePose Rest => new() { Scale = Vector3.One };

    /// <summary>The straight blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), per field; t
    /// is not clamped.</summary>
    public static BonePose Lerp(in BonePose a, in BonePose b, float t) => new()
    {
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Euler = Vector3.Lerp(a.Euler, b.Euler, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}

