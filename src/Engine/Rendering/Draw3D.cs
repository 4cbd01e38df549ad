using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Immediate 3D drawing in world space (our axes), for debug draws and renderers. Valid only inside the 3D pass
/// (<see cref="RenderModule.AddDebugDraw"/>, <see cref="Renderer"/>); main thread. Shapes are unlit.
/// </summary>
public static class Draw3D
{
    private const int CircleSegments = 24;

    /// <summary>Where the drawing goes: the render module's backend for the open window, set while it draws; null
    /// before the first drawn frame (nothing is drawn then).</summary>
    internal static IDrawBackend? Backend { get; set; }

    /// <summary>A one-pixel line between two world points.</summary>
    public static void Line(Vector3 from, Vector3 to, Color color) => Backend?.Line3D(from, to, color);

    /// <summary>The twelve edges of a box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            // Each corner links to the corners that differ in one axis bit above it.
            if ((i & 1) == 0) Line(c[i], c[i | 1], color);
            if ((i & 2) == 0) Line(c[i], c[i | 2], color);
            if ((i & 4) == 0) Line(c[i], c[i | 4], color);
        }
    }

    /// <summary>Three great circles (one per axis plane).</summary>
    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX, Vector3.UnitY, radius, color);
        Circle(center, Vector3.UnitY, Vector3.UnitZ, radius, color);
        Circle(center, Vector3.UnitZ, Vector3.UnitX, radius, color);
    }

    /// <summary>A capsule around the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void WireCapsule(Vector3 a, Vector3 b, float radius, Color color)
    {
        Vector3 axis = b - a;
        Vector3 up = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) : Vector3.UnitY;
        Vector3 side = MathF.Abs(up.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 fwd = Vector3.Cross(side, up);
        Circle(a, side, fwd, radius, color);
        Circle(b, side, fwd, radius, color);
        Circle(a, up, side, radius, color);
        Circle(b, up, side, radius, color);
        Circle(a, up, fwd, radius, color);
        Circle(b, up, fwd, radius, color);
        Line(a + side * radius, b + side * radius, color);
        Line(a - side * radius, b - side * radius, color);
        Line(a + fwd * radius, b + fwd * radius, color);
        Line(a - fwd * radius, b - fwd * radius, color);
    }

    /// <summary>A circle of <paramref name="radius"/> in the plane spanned by the unit vectors <paramref name="u"/>
    /// and <paramref name="v"/>.</summary>
    public static void Circle(Vector3 center, Vector3 u, Vector3 v, float radius, Color color)
    {
        Vector3 prev = center + u * radius;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = 2 * MathF.PI * i / CircleSegments;
            Vector3 p = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(prev, p, color);
            prev = p;
        }
    }

    /// <summary>A textured quad (two-sided, unlit): centre, the half-width vector and the half-height vector;
    /// texture v runs along <paramref name="halfUp"/>. A null texture draws the plain tint.</summary>
    public static void Quad(Texture2D? texture, Vector3 center, Vector3 halfRight, Vector3 halfUp, Color tint) =>
        Backend?.Quad(texture, center, halfRight, halfUp, tint);
}
