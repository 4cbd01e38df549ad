using System.Numerics;
using Engine;
using Engine.Physics;

namespace Ketrim;

/// <summary>
/// A ground or wall probe owned by a mover: one ray, a disc of rays or a swept sphere along a direction relative to its
/// owner, on a layer mask, never hitting trigger colliders or the colliders of its ignore list. The last result stays
/// readable until the next <see cref="Cast"/>. Main thread only; a cast allocates nothing.
/// </summary>
public sealed partial class Sensor
{
    public float castLength = 1f;
    public float sphereCastRadius = 0.2f;

    /// <summary>Cast origin in the owner's local space.</summary>
    public Vector3 origin = Vector3.Zero;
    public CastDirection castDirection = CastDirection.Forward;
    public CastType castType = CastType.Raycast;
    public int layermask = 255;
    public int ignoreRaycastLayer;
    public bool calculateRealSurfaceNormal;
    public bool calculateRealDistance;
    public int arrayRayCount = 9;
    public int ArrayRows = 3;
    public bool offsetArrayRows;
    public Vector3[] raycastArrayStartPositions = [];
    public bool isInDebugMode;

    /// <summary>Colliders the cast never hits (the owner's own collider).</summary>
    public Collider[] ignoreList = [];

    private bool hasDetectedHit;
    private Vector3 hitPosition;
    private Vector3 hitNormal;
    private float hitDistance;
    private Vector3 backupNormal;
    private readonly List<Collider> hitColliders = new();
    private readonly List<Transform> hitTransforms = new();
    private readonly List<Vector3> arrayNormals = new();
    private readonly List<Vector3> arrayPoints = new();
    private readonly Transform? tr;
    private readonly Collider? col;

    public Sensor(Transform? transform, Collider? collider)
    {
        tr = transform;
        col = collider;
        if (collider is null) return;
        ignoreList = [collider];
        ignoreRaycastLayer = Layers.NameToLayer("Ignore Raycast");
    }

    public IReadOnlyList<Collider> HitColliders => hitColliders;
    public IReadOnlyList<Transform> HitTransforms => hitTransforms;
    public IReadOnlyList<Vector3> ArrayNormals => arrayNormals;
    public IReadOnlyList<Vector3> ArrayPoints => arrayPoints;

    public bool HasDetectedHit() => hasDetectedHit;
    public float GetDistance() => hitDistance;
    public Vector3 GetNormal() => hitNormal;
    public Vector3 GetPosition() => hitPosition;
    public Collider? GetCollider() => hitColliders.Count > 0 ? hitColliders[0] : null;
    public Transform? GetTransform() => hitTransforms.Count > 0 ? hitTransforms[0] : null;

    /// <summary>Draws the last hit's normal and a small cross at the hit point (call inside a debug draw).</summary>
    public void DrawDebug()
    {
        if (!hasDetectedHit || !isInDebugMode) return;
        Engine.Rendering.Draw3D.Line(hitPosition, hitPosition + hitNormal, Color.Red);
        const float size = 0.2f;
        Engine.Rendering.Draw3D.Line(hitPosition + new Vector3(size, 0f, 0f), hitPosition - new Vector3(size, 0f, 0f), Color.Yellow);
        Engine.Rendering.Draw3D.Line(hitPosition + new Vector3(0f, 0f, size), hitPosition - new Vector3(0f, 0f, size), Color.Yellow);
        for (int i = 0; i < arrayPoints.Count; i++) Engine.Rendering.Draw3D.Line(arrayPoints[i], arrayPoints[i] + arrayNormals[i], Color.Red);
    }

    /// <summary>Stores a world position as the origin, in the owner's local space.</summary>
    public void SetCastOrigin(Vector3 worldPosition)
    {
        if (tr is null) return;
        origin = tr.InverseTransformPoint(worldPosition);
    }

    public void SetCastDirection(CastDirection direction)
    {
        if (tr is null) return;
        castDirection = direction;
    }

    public void RecalibrateRaycastArrayPositions()
        => raycastArrayStartPositions = GetRaycastStartPositions(ArrayRows, arrayRayCount, offsetArrayRows, sphereCastRadius);

    /// <summary>Start offsets of a ray array: the centre, then rings 1..rows with i × raysPerRow rays each at radius
    /// i / rows × radius (every odd ring turned by half a step with <paramref name="offsetRows"/>).</summary>
    public static Vector3[] GetRaycastStartPositions(int rows, int raysPerRow, bool offsetRows, float radius)
    {
        rows = Math.Max(rows, 0);
        raysPerRow = Math.Max(raysPerRow, 0);
        var positions = new Vector3[1 + raysPerRow * rows * (rows + 1) / 2];
        int k = 1;
        for (int i = 1; i <= rows; i++)
        {
            int count = i * raysPerRow;
            if (count == 0) continue;
            float step = 360f / count;
            float offset = offsetRows && i % 2 == 1 ? step / 2f : 0f;
            float ringRadius = (float)i / rows * radius;
            for (int j = 0; j < count; j++)
            {
                float a = (offset + j * step) * MathX.Deg2Rad;
                positions[k++] = new Vector3(MathF.Cos(a) * ringRadius, 0f, MathF.Sin(a) * ringRadius);
            }
        }
        return positions;
    }

    /// <summary>The cast direction in world space (owner-relative); (1, 1, 1) for an unknown value.</summary>
    public Vector3 GetCastDirection()
    {
        if (tr is null) return Vector3.One;
        return castDirection switch
        {
            CastDirection.Forward => tr.Forward,
            CastDirection.Right => tr.Right,
            CastDirection.Up => tr.Up,
            CastDirection.Backward => -tr.Forward,
            CastDirection.Left => -tr.Right,
            CastDirection.Down => -tr.Up,
            _ => Vector3.One,
        };
    }
}
