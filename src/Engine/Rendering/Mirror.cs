using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Our world is left-handed (+Z forward); raylib's is right-handed. Everything handed to raylib goes through the
/// mirror S = diag(1, 1, -1): points and directions get z negated, matrices become S·M·S. Meshes are mirrored once
/// at upload, so textures and text on them read the right way round.
/// </summary>
internal static class Mirror
{
    public static readonly Matrix4x4 S = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S of a System.Numerics (row-vector) matrix; still row-vector form.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>S·M·S of our local-to-world matrix in raylib's column-vector form (the transpose of the row-vector one).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Matrix(localToWorld));
}
