using System.Numerics;

namespace Engine;

/// <summary>Integer 2D vector; JSON writes "x" and "y".</summary>
public record struct Vector2Int(int X, int Y)
{
    /// <summary>Component-wise sum.</summary>
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    /// <summary>Component-wise difference.</summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    /// <summary>Both components times <paramref name="k"/> (unchecked: may overflow).</summary>
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);
    /// <summary>The same point in floats.</summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    /// <summary>"(x, y)".</summary>
    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>Integer 3D vector; JSON writes "x", "y" and "z".</summary>
public record struct Vector3Int(int X, int Y, int Z)
{
    /// <summary>Component-wise sum.</summary>
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    /// <summary>Component-wise difference.</summary>
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    /// <summary>The same point in floats.</summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    /// <summary>"(x, y, z)".</summary>
    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
