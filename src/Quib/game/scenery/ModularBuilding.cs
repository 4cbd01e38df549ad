/*
 * Cancels a building's own scale on its roof walls and corner posts, so they keep their thickness
 * while the building stretches. Each Update first makes sure both part lists are filled, by
 * finding children by name or building cubes, then rewrites every live part's local position and
 * scale. The name and position tables are matched by index, so their order is shared state for the
 * whole class.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace _Quib.Scripts;

/// <summary>Keeps the roof walls and corners of a box-shaped building at fixed world sizes however the building is
/// scaled, making any named part that is missing as a unit cube.</summary>
public sealed class ModularBuilding : Behaviour
{
    /// <summary>
    /// Order matters: the first two walls run along x and the last two along z, which Update tells
    /// apart by index alone.
    /// </summary>
    private static readonly string[] WallNames = ["northRoofWall", "southRoofWall", "westRoofWall", "eastRoofWall"];
    private static readonly string[] CornerNames = ["northWestCorner", "southWestCorner", "northEastCorner", "southEastCorner"];
    private static readonly Vector3[] WallPositions = [new(0, 0.5f, 0.5f), new(0, 0.5f, -0.5f), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
    private static readonly Vector3[] CornerPositions = [new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f)];

    public float roofWallWidth = 0.2f;
    public float roofWallHeight = 0.2f;
    public float cornerWidth = 1.5f;
    public List<Transform> roofWalls = new();
    public List<Transform> corners = new();

    protected override void Update()
    {
        if (NeedsParts(roofWalls)) roofWalls = FindOrCreate(WallNames);
        if (NeedsParts(corners)) corners = FindOrCreate(CornerNames);
        Vector3 s = Transform.LossyScale;
        // A flattened axis has no size to keep: dividing by it would leave NaN scales.
        if (s.X == 0f || s.Y == 0f || s.Z == 0f) return;
        // Local size times building scale gives world size: with s.Y = 4, a height of 0.2 becomes
        // 0.05 locally. The 1 spans the building's full side.
        for (int i = 0; i < roofWalls.Count && i < 4; i++)
        {
            Transform wall = roofWalls[i];
            if (wall.IsDestroyed) continue;
            wall.LocalPosition = WallPositions[i];
            wall.LocalScale = i < 2
                ? new Vector3(1, roofWallHeight / s.Y, roofWallWidth / s.Z)
                : new Vector3(roofWallWidth / s.X, roofWallHeight / s.Y, 1);
        }
        for (int i = 0; i < corners.Count && i < 4; i++)
        {
            Transform corner = corners[i];
            if (corner.IsDestroyed) continue;
            corner.LocalPosition = CornerPositions[i];
            corner.LocalScale = new Vector3(cornerWidth / s.X, 1, cornerWidth / s.Z);
        }
    }

    /// <summary>
    /// Looks at the first entry only; a later part that is destroyed is skipped by the loops in
    /// Update, not made again.
    /// </summary>
    private static bool NeedsParts(List<Transform>? parts) => parts is null || parts.Count == 0 || !parts[0].Alive();

    private List<Transform> FindOrCreate(string[] names)
    {
        var parts = new List<Transform>(names.Length);
        foreach (string name in names)
        {
            Transform part = Transform.Find(name) ?? Cube(name);
            part.SetParent(Transform, false);
            // Parenting without keeping the world pose leaves the part's local rotation in place,
            // so it is aligned with the building here; position and scale follow in Update.
            part.Rotation = Transform.Rotation;
            parts.Add(part);
        }
        return parts;
    }

    private static Transform Cube(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Cube;
        go.AddComponent<BoxCollider>();
        return go.Transform;
    }
}
