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

    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            positionCount = Math.Max(0, value);
            if (points.Length < positionCount) Array.Resize(ref points, positionCount);
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    // The points are this rope's own; a copy would otherwise write into the template's.
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        points = (Vector3[])points.Clone();
    }

    private Vector3 World(int i) => UseWorldSpace ? points[i] : Transform.TransformPoint(points[i]);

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
