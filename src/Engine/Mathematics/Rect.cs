using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned 2D rectangle from its minimum corner and size (y grows downward on screen).</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Left edge (<see cref="X"/>).</summary>
    public readonly float XMin => X;
    /// <summary>Top edge on screen (<see cref="Y"/>).</summary>
    public readonly float YMin => Y;
    /// <summary>Right edge: X + Width.</summary>
    public readonly float XMax => X + Width;
    /// <summary>Bottom edge on screen: Y + Height.</summary>
    public readonly float YMax => Y + Height;
    /// <summary>The minimum corner (X, Y).</summary>
    public readonly Vector2 Position => new(X, Y);
    /// <summary>(Width, Height).</summary>
    public readonly Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>True when <paramref name="p"/> is inside: the minimum edges included, the maximum ones not.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>True when the two share area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;
    /// <summary>The rectangle between two corners (a max below a min gives a negative size).</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}

/// <summary>Axis-aligned 3D box from centre and extents.</summary>
public record struct Bounds(Vector3 Center, Vector3 Size)
{
    /// <summary>Half the size.</summary>
    public readonly Vector3 Extents => Size * 0.5f;
    /// <summary>The minimum corner.</summary>
    public readonly Vector3 Min => Center - Extents;
    /// <summary>The maximum corner.</summary>
    public readonly Vector3 Max => Center + Extents;
    /// <summary>True when <paramref name="p"/> is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    /// <summary>The box between two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}
