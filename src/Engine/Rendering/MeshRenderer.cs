namespace Engine.Rendering;

/// <summary>Draws a mesh (default: the cube primitive) with the renderer's material, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn; may be swapped at any time. Null draws nothing.</summary>
    public Mesh? Mesh { get; set; } = Mesh.GetPrimitive(PrimitiveType.Cube);

    /// <summary>Sets <see cref="Mesh"/> to a built-in primitive.</summary>
    public PrimitiveType? Primitive
    {
        get => Mesh?.Primitive;
        set => Mesh = value is { } p ? Mesh.GetPrimitive(p) : null;
    }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, default);
            return TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void Render(RenderContext context)
    {
        if (Mesh is not null) context.DrawMesh(Mesh, SharedMaterial, Transform.LocalToWorldMatrix);
    }
}
