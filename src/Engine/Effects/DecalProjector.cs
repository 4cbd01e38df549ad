using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Projects a picture onto the ground below it: drawn as a flat patch at the object's position, facing up, <see cref="Size"/>
/// x by y in world units (z is the projection depth, kept for callers that set it). Without a texture it draws a
/// soft round blob, the usual blob shadow. Main thread.
/// </summary>
public sealed class DecalProjector : Renderer
{
    private static Texture2D? blob;

    /// <summary>Width, length and projection depth in world units (default 1, 1, 2).</summary>
    public Vector3 Size = new(1, 1, 2);

    /// <summary>Tint of the picture (default black at alpha 0.45).</summary>
    public Color Color = new(0, 0, 0, 0.45f);

    /// <summary>The picture (default none: the soft round blob).</summary>
    public Texture2D? Texture;

    /// <summary>Lift above the surface that avoids flicker (world units, default 0.02).</summary>
    public float SurfaceOffset = 0.02f;

    /// <summary>The patch: <see cref="Size"/> x by y around the position, 0.1 high.</summary>
    public override Bounds Bounds => new(Transform.Position, new Vector3(Size.X, 0.1f, Size.Y));

    /// <summary>Draws the patch facing up, turned with the object's heading.</summary>
    protected internal override void Render(RenderContext context)
    {
        Vector3 fwd = Vector3X.ProjectOnPlane(Transform.Forward, Vector3.UnitY);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3X.Forward;
        fwd = Vector3.Normalize(fwd);
        Vector3 right = Vector3.Cross(Vector3.UnitY, fwd);
        Draw3D.Quad(Texture ?? (blob ??= MakeBlob()), Transform.Position + new Vector3(0, SurfaceOffset, 0), right * (Size.X / 2f), fwd * (Size.Y / 2f), Color);
    }

    private static Texture2D MakeBlob()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "Blob Shadow" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathX.Clamp01((1f - d) / 0.45f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }
}
