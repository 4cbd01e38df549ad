using System.Numerics;

namespace Quib.Benchmarks.Rendering;

/// <summary>Cubes one unit apart on a grid about 1.6 times as wide as deep, and an eye that sees all of them (our
/// axes).</summary>
internal readonly struct CubeGrid
{
    public const float CubeSize = 0.6f;

    public CubeGrid(int count)
    {
        Count = count;
        Columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.6f));
        Rows = (count + Columns - 1) / Columns;
        Eye = new Vector3(0, 0.6f, -0.76f) * Columns;
    }

    public int Count { get; }
    public int Columns { get; }
    public int Rows { get; }
    public Vector3 Eye { get; }

    public Vector3 Position(int i) => new(i % Columns - Columns / 2, 0.3f, i / Columns - Rows / 2);
}
