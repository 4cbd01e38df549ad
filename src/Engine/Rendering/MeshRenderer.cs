using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh (default: the cube primitive) with the renderer's material, lit by the scene's light.
/// Renderers sharing a mesh and a material are drawn together, in one instanced call where the GPU allows it.
/// Main thread.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
    // The pose derived from the transform, kept until it or the mesh changes: most objects stand still.
    private bool poseValid;
    private int poseVersion;
    private Matrix4x4 raylibMatrix;
    private Bounds bounds;

    /// <summary>The mesh drawn; may be swapped at any time. Null draws nothing.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            poseValid = false;
        }
    }

    /// <summary>Sets <see cref="Mesh"/> to a built-in primitive.</summary>
    public PrimitiveType? Primitive
    {
        get => Mesh?.Primitive;
        set => Mesh = value is { } p ? Mesh.GetPrimitive(p) : null;
    }

    /// <summary>Draws the material's colour without its texture (default off), so that renderers sharing one
    /// material can show its picture on some parts only.</summary>
    public bool ColorOnly { get; set; }

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            RefreshPose();
            return bounds;
        }
    }

    /// <summary>The local-to-world matrix in raylib's form, as the GPU draws it.</summary>
    internal ref readonly Matrix4x4 RaylibMatrix
    {
        get
        {
            RefreshPose();
            return ref raylibMatrix;
        }
    }

    /// <inheritdoc/>
    protected internal override void Render(RenderContext context)
    {
        if (Mesh is not null) context.DrawMeshPosed(context.Detailed(Mesh, Bounds), SharedMaterial, RaylibMatrix);
    }

    // Field copies carry the template's pose, which the copy's transform need not share.
    /// <summary>A copy shares the source's material and works out its own pose.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        poseValid = false;
    }

    private void RefreshPose()
    {
        Transform t = Transform;
        if (poseValid && poseVersion == t.Version) return;
        Matrix4x4 localToWorld = t.LocalToWorldMatrix;
        raylibMatrix = Mirror.ToRaylib(localToWorld);
        bounds = mesh is null ? new Bounds(t.Position, default) : TransformBounds(mesh.Bounds, localToWorld);
        poseVersion = t.Version;
        poseValid = true;
    }
}
