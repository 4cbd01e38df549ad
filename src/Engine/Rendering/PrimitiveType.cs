namespace Engine.Rendering;

/// <summary>The built-in meshes. Sizes: cube 1 on each side, sphere diameter 1, capsule and cylinder 2 high and
/// 1 wide (along Y), plane 10 by 10 in XZ facing +Y.</summary>
public enum PrimitiveType
{
    /// <summary>A cube, 1 on each side.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule 2 high and 1 wide, along Y.</summary>
    Capsule,
    /// <summary>A cylinder 2 high and 1 wide, along Y.</summary>
    Cylinder,
    /// <summary>A plane 10 by 10 in XZ, facing +Y.</summary>
    Plane,
}
