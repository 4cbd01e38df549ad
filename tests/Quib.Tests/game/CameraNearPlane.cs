using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Quib.Tests.Game;

/// <summary>Whether a camera's near plane lies inside a renderer's mesh (its local box, as placed in the world).</summary>
internal static class CameraNearPlane
{
    /// <summary>The near plane's centre, corners and edge middles.</summary>
    public static Vector3[] Points(Camera camera)
    {
        Transform t = camera.Transform;
        float n = camera.NearClipPlane;
        float h = n * MathF.Tan(camera.FieldOfView * MathF.PI / 360f), w = h * camera.Aspect;
        Vector3 c = t.Position + t.Forward * n, r = t.Right * w, u = t.Up * h;
        return [c, c + r + u, c + r - u, c - r + u, c - r - u, c + r, c - r, c + u, c - u];
    }

    public static bool Inside(MeshRenderer renderer, Vector3 point)
    {
        if (renderer.Mesh is not { } mesh || !Matrix4x4.Invert(renderer.Transform.LocalToWorldMatrix, out Matrix4x4 toLocal)) return false;
        Vector3 p = Vector3.Transform(point, toLocal), min = mesh.Bounds.Min, max = mesh.Bounds.Max;
        const float e = 1e-3f;
        return p.X > min.X + e && p.X < max.X - e && p.Y > min.Y + e && p.Y < max.Y - e && p.Z > min.Z + e && p.Z < max.Z - e;
    }

    /// <summary>
    /// The first scenery renderer that holds a point of the main camera's near plane, or null. Scenery: renderers on
    /// the level's layers (<paramref name="sceneryLayers"/>) and on water layers, outside the character, whose nearest
    /// collider (on themselves or above) is not a trigger and is itself on those layers; coins, triggers, enemies and
    /// bosses move through the camera's place as they like.
    /// </summary>
    public static MeshRenderer? FirstHolding(Host host, Transform character, LayerMask sceneryLayers, LayerMask waterLayers)
    {
        if (host.MainCamera is not { } camera) return null;
        Vector3[] points = Points(camera);
        var box = Bounds.FromMinMax(points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));
        foreach (Renderer r in host.Renderers)
        {
            if (r is not MeshRenderer mr || !r.Bounds.Intersects(box) || !IsScenery(mr, character, sceneryLayers, waterLayers)) continue;
            if (points.Any(p => Inside(mr, p))) return mr;
        }
        return null;
    }

    private static bool IsScenery(MeshRenderer r, Transform character, LayerMask scenery, LayerMask water)
    {
        if (water.Contains(r.GameObject.Layer)) return true;
        if (!scenery.Contains(r.GameObject.Layer) || r.Transform.IsChildOf(character)) return false;
        for (Transform? up = r.Transform; up is not null; up = up.Parent)
            if (up.GameObject.GetComponent<Collider>() is { } c) return !c.IsTrigger && scenery.Contains(up.GameObject.Layer);
        return true;
    }
}
