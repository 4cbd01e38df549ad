using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Levels of detail of the round primitives (sphere, capsule, cylinder), picked by the size an object covers on
/// screen: the full mesh only where its facets would show, coarser ones for what is small or far. Under a software
/// rasteriser the triangles of many small spheres cost more than their pixels.
/// </summary>
internal static class MeshDetail
{
    public const int Levels = 3;

    /// <summary>Screen height in pixels from which an object gets the full mesh (32 segments); the rim of the next
    /// level (16) is then off by under a pixel and a half.</summary>
    public const float FullPixels = 160f;

    /// <summary>Screen height in pixels from which an object gets the middle level (16 segments); below it, the
    /// coarsest (8).</summary>
    public const float MiddlePixels = 40f;

    public static bool HasLevels(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    /// <summary>Segments around and rings from pole to pole (spheres and capsules) of a level.</summary>
    public static (int Segments, int Rings) Resolution(PrimitiveType type, int level) => (type, level) switch
    {
        (PrimitiveType.Sphere or PrimitiveType.Capsule, 1) => (16, 8),
        (PrimitiveType.Sphere or PrimitiveType.Capsule, 2) => (8, 6),
        (PrimitiveType.Cylinder, 1) => (16, 0),
        (PrimitiveType.Cylinder, 2) => (8, 0),
        (PrimitiveType.Cylinder, _) => (32, 0),
        _ => (32, 16),
    };

    /// <summary>The level for an object <paramref name="pixels"/> high on screen.</summary>
    public static int LevelFor(float pixels) => pixels >= FullPixels ? 0 : pixels >= MiddlePixels ? 1 : 2;

    /// <summary>The mesh to draw for <paramref name="mesh"/> at <paramref name="pixels"/> high on screen: a round
    /// primitive's level for that size, any other mesh as it is.</summary>
    public static Mesh Pick(Mesh mesh, float pixels) =>
        mesh.Primitive is { } p && HasLevels(p) ? Mesh.GetPrimitive(p, LevelFor(pixels)) : mesh;

    /// <summary>About how many pixels high <paramref name="bounds"/> shows, seen from <paramref name="eye"/> with a
    /// vertical field of view of <paramref name="fovDegrees"/> on a screen <paramref name="screenHeight"/> pixels
    /// high: the bounding sphere's diameter over the view's height at its distance. Infinite from inside it.</summary>
    public static float ScreenPixels(Bounds bounds, Vector3 eye, float fovDegrees, int screenHeight)
    {
        float radius = bounds.Extents.Length();
        float distance = Vector3.Distance(eye, bounds.Center);
        if (distance <= radius) return float.PositiveInfinity;
        float viewHeight = 2f * distance * MathF.Tan(fovDegrees * (MathF.PI / 360f));
        return 2f * radius / viewHeight * screenHeight;
    }
}
