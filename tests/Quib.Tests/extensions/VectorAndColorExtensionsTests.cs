/*
 * Pins down the vector and colour helpers of Tarvox.Tarvlib with worked values, chiefly at the
 * edges: midpoints, zero steps, negative signs, overflow and empty input. The tests are
 * independent pure calculations, except the randomising one, which needs a seeded Host to draw
 * from.
 */
using System.Numerics;
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public class VectorAndColorExtensionsTests
{
    [Fact]
    public void Rounding()
    {
        // Midpoints go to the even neighbour: 0.5 to 0, 1.5 to 2 and -2.5 to -2.
        Assert.Equal(new Vector3(0, 2, -2), new Vector3(0.5f, 1.5f, -2.5f).Round());
        Assert.Equal(new Vector3(0.5f, 2, -2.5f), new Vector3(0.5f, 1.5f, -2.5f).Round(false, true, false));
        // The arguments are step sizes per axis: 1.3 / 0.5 = 2.6 rounds to 3 steps, or 1.5. A step
        // of 0 gives 0 and not a division error or NaN.
        Assert.Equal(new Vector3(1.5f, 0, 4), new Vector3(1.3f, 7, 5).Round(0.5f, 0, 2));
        Assert.Equal(new Vector3(1.5f, 0, 6), new Vector3(1.3f, 7, 5).Ceil(0.5f, 0, 2));
        Assert.Equal(new Vector3(1f, 0, 4), new Vector3(1.3f, 7, 5).Floor(0.5f, 0, 2));
        Assert.Equal(new Vector3(2, -1, 0), new Vector3(1.2f, -1.5f, 0).Ceil());
        Assert.Equal(new Vector3(1.2f, 3.4f, 0), new Vector3(1.25f, 3.45f, 0.01f).GetWithPrecision(1));
        Assert.Throws<ArgumentException>(() => Vector3.One.GetWithPrecision(-1));
    }

    [Fact]
    public void ComponentOperations()
    {
        // A zero component stays 0 where a plain reciprocal would give infinity.
        Assert.Equal(new Vector3(0.5f, 0, -0.25f), new Vector3(2, 0, -4).Inverse());
        Assert.Equal(2, new Vector3(0, 1, 0).ZeroCoords());
        Assert.Equal(new Vector3(-2, 3, -4), new Vector3(2, -3, 4).SetMirror(true, false, true));
        Assert.Equal(new Vector3(2, 6, 12), new Vector3(-1, 2, -3).ScaleAbs(new Vector3(2, 3, 4)));
        Assert.Equal(new Vector3(0, 1, 2), new Vector3(-5, 1, 9).Clamp(0, 2));
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).X0Z());
        Assert.Equal(new Vector3(1, 7, 3), new Vector3(1, 2, 3).WithY(7));
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).XZ());
        Assert.Equal(new Vector3(1, 5, 2), new Vector2(1, 2).XhY(5));
        // Fractions are cut towards zero, and a value beyond the int range stops at int.MaxValue.
        Assert.Equal(new Vector3Int(1, -1, int.MaxValue), new Vector3(1.9f, -1.9f, 1e20f).ToVector3Int());
        Assert.Equal(new Vector3(2, 3, 4), new Vector3(1, 1, 1).Multiply(2, 3, 4));
    }

    /// <summary>
    /// An empty sequence does not throw; the NaN spreads through later arithmetic, so callers
    /// should check for emptiness first.
    /// </summary>
    [Fact]
    public void Averages_EmptyGivesNaN()
    {
        Assert.Equal(new Vector3(2, 2, 2), new[] { Vector3.One, new Vector3(3) }.Average());
        Assert.True(float.IsNaN(Array.Empty<Vector3>().Average().X));
        Assert.True(float.IsNaN(Array.Empty<Vector2>().Average().Y));
        Assert.Equal(new Vector2(1, 2), new[] { new Vector2(0, 2), new Vector2(2, 2) }.Average());
    }

    [Fact]
    public void Colours()
    {
        Assert.Equal(1f, Color.Black.WithR(1.5f).R);
        Assert.Equal(0f, Color.White.WithA(-1).A);
        // The order is red, green, blue, alpha, and 0.5 * 255 = 127.5 goes up to 128, hex 80.
        Assert.Equal("FF000080", new Color(1, 0, 0, 0.5f).ToHex());
        Assert.Equal("FFFFFFFF", Color.White.ToHex());
        Assert.Equal(new Color(0, 1, 0.75f, 0.5f), new Color(1, 0, 0.25f, 0.5f).Inverted());
        Assert.Equal(0.5f, new Color(1, 0, 0.25f, 0.5f).Inverted(true).A);
    }

    [Fact]
    public void Randomize_DrawsRedGreenBlueThenAlphaOnlyWhenAsked()
    {
        using var host = new Host(new HostOptions { RandomSeed = 1 });
        Color kept = new Color(0, 0, 0, 0.3f).Randomize();
        Color drawn = new Color(0, 0, 0, 0.3f).Randomize(includeAlpha: true);

        // A second source with the host's seed replays its draws. Arguments are evaluated left to
        // right, so three values rebuild the first colour and the next four the second; an extra
        // draw or a swapped order would break both comparisons.
        var same = new RandomSource(1);
        Assert.Equal(new Color(same.Value, same.Value, same.Value, 0.3f), kept);
        Assert.Equal(new Color(same.Value, same.Value, same.Value, same.Value), drawn);
    }
}
