using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A ribbon through a list of points (ropes, trails): each segment is a camera-facing strip whose width and colour
/// blend from the start to the end values along the line. Points are world positions, or local to the object with
/// <see cref="UseWorldSpace"/> off. Main thread.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];
    private int positionCount = 2;

    /// <summary>Points are world positions (default true); false: local to the object.</summary>
    public bool UseWorldSpace = true;
    /// <summary>Joins the last point back to the first (default false).</summary>
    public bool Loop;
    /// <summary>Width at the first point, world units (default 0.1).</summary>
    public float StartWidth = 0.1f;
    /// <summary>Width at the last point, world units (default 0.1).</summary>
    public float EndWidth = 0.1f;
    /// <summary>Colour at the first point (default white), times the material's colour.</summary>
    public Color StartColor = Color.White;
    /// <summary>Colour at the last point (default white), times the material's colour.</summary>
    public Color EndColor = Color.White;

    /// <summary>Number of points (default 2, at the origin); negative counts as 0. Growing keeps the points there are;
    /// new ones start at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            positionCount = Math.Max(0, value);
            if (points.Length < positionCount) Array.Resize(ref points, positionCount);
        }
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Moves point <paramref name="index"/> to <paramref name="position"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="PositionCount"/>.</exception>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    /// <summary>Replaces all points with <paramref name="positions"/> (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>A copy gets its own points, so that moving them does not move the template's.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        points = (Vector3[])points.Clone();
    }

    private Vector3 World(int i) => UseWorldSpace ? points[i] : Transform.TransformPoint(points[i]);

    /// <summary>The box around the points, grown by the larger width.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (positionCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = World(0), max = min;
            for (int i = 1; i < positionCount; i++) { min = Vector3.Min(min, World(i)); max = Vector3.Max(max, World(i)); }
            float w = MathF.Max(StartWidth, EndWidth);
            return Bounds.FromMinMax(min - new Vector3(w), max + new Vector3(w));
        }
    }

    /// <summary>Draws each segment as a strip facing the camera.</summary>
    protected internal override void Render(RenderContext context)
    {
        int segments = Loop ? positionCount : positionCount - 1;
        if (segments <= 0) return;
        Vector3 eye = context.Camera.Transform.Position;
        Color tint = SharedMaterial?.Color ?? Color.White;
        Texture2D? tex = SharedMaterial?.MainTexture;
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = World(s), b = World((s + 1) % positionCount);
            Vector3 along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            float k = (s + 0.5f) / segments;
            float width = StartWidth + (EndWidth - StartWidth) * k;
            Vector3 mid = (a + b) * 0.5f;
            Vector3 side = Vector3X.Normalized(Vector3.Cross(along, eye - mid));
            if (side == Vector3.Zero) side = Vector3X.Normalized(Vector3.Cross(along, Vector3.UnitY));
            Draw3D.Quad(tex, mid, side * (width / 2f), along * 0.5f, Color.Lerp(StartColor, EndColor, k) * tint);
        }
    }
}
