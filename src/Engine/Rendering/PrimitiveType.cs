namespace Engine.Rendering;

/// <summary>The built-in meshes. Sizes: cube 1 on each side, sphere diameter 1, capsule and cylinder 2 high and
/// 1 wide (along Y), plane 10 by 10 in XZ facing +Y.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
