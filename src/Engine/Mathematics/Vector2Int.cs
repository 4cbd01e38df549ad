using System.Numerics;

namespace Engine;

/// <summary>Integer 2D vector; JSON writes "x" and "y".</summary>
public record struct Vector2Int(int X, int Y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.X * k, a.Y * k);
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>Integer 3D vector; JSON writes "x", "y" and "z".</summary>
public record struct Vector3Int(int X, int Y, int Z)
{
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
