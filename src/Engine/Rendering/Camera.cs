using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z). The host's main camera
/// (<see cref="Host.MainCamera"/>) is the one drawn. Screen points are in pixels with the origin at the bottom-left,
/// as <see cref="InputState"/> reports them; the screen size is the input's screen size. Main thread.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees, in (0, 180). Default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clip plane in world units. Default 0.3.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane in world units. Default 1000.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Colour behind everything drawn (the sky). Default a light sky blue.</summary>
    public Color BackgroundColor { get; set; } = new(0.47f, 0.68f, 0.9f);

    /// <summary>The main camera of the current host (<see cref="Host.Current"/>), or null.</summary>
    public static Camera? Main => Host.Current?.MainCamera;

    /// <summary>Width of the screen the camera draws to, in pixels (the input's screen width, at least 1).</summary>
    public int PixelWidth => Math.Max(1, Host.Input.ScreenWidth);
    /// <summary>Height of the screen the camera draws to, in pixels (the input's screen height, at least 1).</summary>
    public int PixelHeight => Math.Max(1, Host.Input.ScreenHeight);
    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (left-handed, +Z forward), row-vector convention like System.Numerics.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space; depth maps to [-1, 1] from the near to the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            float n = NearClipPlane, fa = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (fa - n), 1,
                0, 0, -2 * fa * n / (fa - n), 0);
        }
    }

    /// <summary>Screen position in pixels (origin bottom-left) of a world point; z is its distance in front of the
    /// camera along its forward (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y in [0, 1] across the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float nx = local.X / (z * t * Aspect), ny = local.Y / (z * t);
        return new Vector3((nx + 1) * 0.5f, (ny + 1) * 0.5f, local.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left; z is
    /// ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0));

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The ray from the near plane through a viewport point (x, y in [0, 1]).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1);
        Vector3 dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClipPlane, Vector3.Normalize(dir));
    }

    /// <summary>True when a world box lies at least partly inside the view frustum.</summary>
    public bool IsInFrustum(Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[6];
        GetFrustumPlanes(planes);
        return BoxInPlanes(planes, bounds);
    }

    /// <summary>True when the box is not wholly outside any of the (inward-facing) planes.</summary>
    internal static bool BoxInPlanes(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        foreach (Plane p in planes)
        {
            // The box corner farthest along the plane normal decides.
            var corner = new Vector3(
                p.Normal.X >= 0 ? bounds.Max.X : bounds.Min.X,
                p.Normal.Y >= 0 ? bounds.Max.Y : bounds.Min.Y,
                p.Normal.Z >= 0 ? bounds.Max.Z : bounds.Min.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0) return false;
        }
        return true;
    }

    /// <summary>Writes the six frustum planes (left, right, bottom, top, near, far), normals pointing inward.</summary>
    /// <exception cref="ArgumentException">Fewer than six slots.</exception>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Needs six planes", nameof(planes));
        Matrix4x4 m = WorldToCameraMatrix * ProjectionMatrix;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c4 + c3);
        planes[5] = Normalized(c4 - c3);
    }

    private static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Joins the host's cameras (the main camera is picked among them).</summary>
    protected internal override void OnEnable() => RenderRegistry.Of(Host).Cameras.Add(this);
    /// <summary>Leaves the host's cameras.</summary>
    protected internal override void OnDisable() => RenderRegistry.Of(Host).Cameras.Remove(this);
}
