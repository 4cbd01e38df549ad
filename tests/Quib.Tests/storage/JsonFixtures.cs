using System.Numerics;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public enum Rank { Low = 0, High = 1 }

public class Shape
{
    public string? Name { get; set; } = "shape";
}

public sealed class Circle : Shape
{
    public float Radius { get; set; }
}

/// <summary>One member per convention that the settings decide.</summary>
public sealed class Sample
{
    public string? Text { get; set; } = "init";
    public Rank Rank { get; set; }
    public List<int> Items { get; set; } = new() { 9 };
    public Shape? Shape { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Color Tint { get; set; }
    public Vector2Int Cell { get; set; }
    public Vector3Int Block { get; set; }
}

/// <summary>A type of a foreign assembly: JSON must never get to create it.</summary>
public sealed class Canary
{
    public static int Created;

    public Canary() => Interlocked.Increment(ref Created);

    public string? Payload { get; set; }
}

internal static class JsonFixtures
{
    static JsonFixtures()
    {
        JsonSerialization.TypeBinder.Allow(typeof(Shape));
        JsonSerialization.TypeBinder.Allow(typeof(Circle));
    }

    /// <summary>Makes the test types above (but not <see cref="Canary"/>) nameable in "$type".</summary>
    public static void AllowTestTypes() { }
}
