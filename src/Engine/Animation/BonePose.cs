using System.Numerics;

namespace Engine.Animation;

/// <summary>A bone's pose relative to its rest pose: an offset of the local position, extra rotation (Euler degrees,
/// applied after the rest rotation) and a scale multiplier.</summary>
public struct BonePose
{
    public Vector3 Offset;
    public Vector3 Euler;
    public Vector3 Scale;

    public static BonePose Rest => new() { Scale = Vector3.One };

    public static BonePose Lerp(in BonePose a, in BonePose b, float t) => new()
    {
        Offset = Vector3.Lerp(a.Offset, b.Offset, t),
        Euler = Vector3.Lerp(a.Euler, b.Euler, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}

