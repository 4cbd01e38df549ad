using System.Numerics;
using Engine;

namespace Ketrim;

public sealed partial class CameraDistanceRaycaster
{
    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along the unit <paramref name="direction"/> against a mesh's local
    /// box placed by <paramref name="localToWorld"/>: true with the distance the centre travels before the sphere
    /// touches the box grown by the radius on every side (a little early at its edges and corners). A sweep that starts
    /// inside the grown box meets nothing, as physics sweeps do not report what they start in.
    /// </summary>
    public static bool SweepBox(Bounds localBox, in Matrix4x4 localToWorld, Vector3 origin, Vector3 direction, float radius, out float distance)
    {
        distance = 0f;
        Vector3 center = Vector3.Transform(localBox.Center, localToWorld);
        Vector3 extents = localBox.Extents;
        Vector3 toCenter = center - origin;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        bool inside = true;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 a = axis switch
            {
                0 => new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13),
                1 => new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23),
                _ => new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33),
            };
            float length = a.Length();
            float half = length * (axis == 0 ? extents.X : axis == 1 ? extents.Y : extents.Z) + radius;
            if (length < 1e-6f) a = Vector3.Zero; else a /= length;
            float e = Vector3.Dot(a, toCenter);
            float f = Vector3.Dot(a, direction);
            if (MathF.Abs(e) > half) inside = false;
            if (MathF.Abs(f) < 1e-7f)
            {
                if (MathF.Abs(e) > half) return false;
                continue;
            }
            float t1 = (e - half) / f, t2 = (e + half) / f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far || far < 0f) return false;
        }
        if (inside) return false;
        distance = MathF.Max(0f, near);
        return true;
    }
}
