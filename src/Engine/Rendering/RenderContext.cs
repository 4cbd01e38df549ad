using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a <see cref="Renderer"/> gets in the 3D pass: the camera being drawn and the lit mesh path.
/// Main thread, inside the 3D pass.</summary>
public sealed class RenderContext
{
    private readonly IDrawBackend gpu;

    internal RenderContext(IDrawBackend gpu) => this.gpu = gpu;

    private Vector3 eye;
    private float fieldOfView;
    private int screenHeight;
    private bool detailLevels;

    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>Starts a 3D pass seen by <paramref name="camera"/>; <paramref name="meshDetailLevels"/> lets round
    /// primitives draw at the level of detail their size on screen needs.</summary>
    internal void Begin(Camera camera, bool meshDetailLevels)
    {
        Camera = camera;
        eye = camera.Transform.Position;
        fieldOfView = camera.FieldOfView;
        screenHeight = camera.PixelHeight;
        detailLevels = meshDetailLevels;
    }

    /// <summary>The mesh to draw for <paramref name="mesh"/> covering <paramref name="worldBounds"/> in this
    /// pass.</summary>
    internal Mesh Detailed(Mesh mesh, in Bounds worldBounds) =>
        detailLevels && mesh.Primitive is not null ? MeshDetail.Pick(mesh, MeshDetail.ScreenPixels(worldBounds, eye, fieldOfView, screenHeight)) : mesh;

    /// <summary>Draws <paramref name="mesh"/> with the matrix already in raylib's form
    /// (<see cref="Mirror.ToRaylib"/>).</summary>
    internal void DrawMeshPosed(Mesh mesh, Material? material, in Matrix4x4 raylibMatrix) => gpu.DrawMesh(mesh, material, raylibMatrix);
}
