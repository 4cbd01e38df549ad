using System.Numerics;

namespace Engine;

/// <summary>Vector helpers. Axes: +X right, +Y up, +Z forward; lengths in world units. Pure: any thread.</summary>
public static class Vector3X
{
    /// <summary>+Z, the way an object faces with no rotation.</summary>
    public static readonly Vector3 Forward = new(0, 0, 1);
    /// <summary>+X.</summary>
    public static readonly Vector3 Right = new(1, 0, 0);
    /// <summary>+Y, against gravity.</summary>
    public static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>Unit vector: exactly-unit vectors unchanged, longer than 1e-5 divided by length, shorter ones zero.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float sq = v.LengthSquared();
        if (sq == 1f) return v;
        float len = MathF.Sqrt(sq);
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Unit vector: exactly-unit vectors unchanged, longer than 1e-5 divided by length, shorter ones zero.</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        float sq = v.LengthSquared();
        if (sq == 1f) return v;
        float len = MathF.Sqrt(sq);
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>Unsigned angle in degrees; 0 when either vector is near zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <paramref name="v"/> projected onto the line of <paramref name="onNormal"/> (any length); zero for a near-zero normal.
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <paramref name="v"/> without its part along <paramref name="planeNormal"/>: its shadow on the plane through the origin.
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <paramref name="v"/> shortened to length <paramref name="max"/> when longer, else unchanged.
    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    /// <see cref="MathX.SmoothDamp"/> on each component: eases toward <paramref name="target"/> in about
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries the state between calls.
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <paramref name="v"/> with its height (Y) set to 0.
    public static Vector3 Horizontal(this Vector3 v) => new(v.X, 0, v.Z);
}
