using System.Numerics;
using Engine;

namespace Ketrim;

/// <summary>Vector helpers of the movement code. Directions are normalised with the 1e-5 rule
/// (<see cref="Vector3X.Normalized(Vector3)"/>); angles are in degrees.</summary>
public static class VectorMath
{
    /// <summary>Unsigned angle between <paramref name="a"/> and <paramref name="b"/>, negated when n · (a × b) is below 0;
    /// 0 when either vector is near zero.</summary>
    public static float GetAngle(Vector3 a, Vector3 b, Vector3 planeNormal)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        float angle = 0f;
        if (denom >= 1e-15f) angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * 57.29578f;
        return Vector3.Dot(planeNormal, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    public static float GetDotProduct(Vector3 vector, Vector3 direction) => Vector3.Dot(vector, direction.Normalized());

    public static Vector3 RemoveDotVector(Vector3 vector, Vector3 direction)
    {
        direction = direction.Normalized();
        return vector - direction * Vector3.Dot(vector, direction);
    }

    public static Vector3 ExtractDotVector(Vector3 vector, Vector3 direction)
    {
        direction = direction.Normalized();
        return direction * Vector3.Dot(vector, direction);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most speed × dt; returns exactly
    /// the target when the difference is zero or not longer than that step.</summary>
    public static Vector3 IncrementVectorTowardTargetVector(Vector3 current, float speed, float deltaTime, Vector3 target)
    {
        float step = speed * deltaTime;
        Vector3 diff = target - current;
        float len = diff.Length();
        if (len == 0f || len <= step) return target;
        return current + diff.Normalized() * step;
    }

    public static Vector3 RotateVectorOntoPlane(Vector3 vector, Vector3 planeNormal, Vector3 upDirection)
        => Vector3.Transform(vector, QuaternionX.FromToRotation(upDirection, planeNormal));

    public static Vector3 ProjectPointOntoLine(Vector3 lineStart, Vector3 lineDirection, Vector3 point)
        => lineStart + lineDirection * Vector3.Dot(lineDirection, point - lineStart);
}
