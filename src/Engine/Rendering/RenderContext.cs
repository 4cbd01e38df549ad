using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a <see cref="Renderer"/> gets in the 3D pass: the camera being drawn and the lit mesh path.</summary>
public sealed class RenderContext
{
    private readonly GpuResources gpu;

    internal RenderContext(GpuResources gpu) => this.gpu = gpu;

    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; internal set; } = null!;

    /// <summary>Draws <paramref name="mesh"/> lit, with <paramref name="material"/> (null: white) at
    /// <paramref name="localToWorld"/> (our world axes).</summary>
    public void DrawMesh(Mesh mesh, Material? material, in Matrix4x4 localToWorld) => gpu.DrawMesh(mesh, material, Mirror.ToRaylib(localToWorld));

    /// <summary>Like <see cref="DrawMesh"/> with the matrix already in raylib's form (<see cref="Mirror.ToRaylib"/>).</summary>
    internal void DrawMeshPosed(Mesh mesh, Material? material, in Matrix4x4 raylibMatrix) => gpu.DrawMesh(mesh, material, raylibMatrix);
}
