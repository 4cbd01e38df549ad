/*
 * Checks MathUtils and RandUtils against fixed results. Most calls depend on their arguments
 * alone. The normal-distribution test builds a seeded Host before it samples, and the random-index
 * and enum tests draw many times and assert what must hold whichever values come up.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

public class MathUtilsTests
{
    [Fact]
    public void QuadraticEquation_RootsInTheirOrder()
    {
        // The larger root comes first: (3 + 1) / 2 = 2, then (3 - 1) / 2 = 1. A discriminant of -4
        // gives null, and a double root is returned twice.
        Assert.Equal((2f, 1f), MathUtils.QuadraticEquation(1, -3, 2));
        Assert.Null(MathUtils.QuadraticEquation(1, 0, 1));
        Assert.Equal((1f, 1f), MathUtils.QuadraticEquation(1, -2, 1));
    }

    [Fact]
    public void TimesToHeight_SmallerFirst_NullAboveTheTop()
    {
        // A null result would become (0, 0) here and fail the t1 > 0 check. The peak is 10² / (2 *
        // 9.81), about 5.1, so height 1 is passed twice and 100 is not reached.
        var (t1, t2) = MathUtils.TimesToHeight(1, -9.81f, 10).GetValueOrDefault();
        Assert.True(t1 > 0 && t2 > t1);
        Assert.Equal(1f, -9.81f / 2 * t1 * t1 + 10 * t1, 3);
        Assert.Null(MathUtils.TimesToHeight(100, -9.81f, 10));
    }

    [Theory]
    [InlineData(370, 10)]
    [InlineData(360, 0)]
    [InlineData(-10, 350)]
    [InlineData(-720, 0)]
    [InlineData(725, 5)]
    public void Clamp0360(float angle, float expected) => Assert.Equal(expected, MathUtils.Clamp0360(angle), 3);

    [Theory]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(4, "IV")]
    [InlineData(0, "")]
    public void ToRomanNumeral(int n, string expected) => Assert.Equal(expected, MathUtils.ToRomanNumeral(n));

    [Theory]
    [InlineData(4000)]
    [InlineData(-1)]
    public void ToRomanNumeral_OutOfRangeFails(int n) =>
        Assert.Contains("insert value betwheen 1 and 3999", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.ToRomanNumeral(n)).Message);

    /// <summary>
    /// C# gives -7 % 3 = -1, and adding 3 makes 2. A zero divisor returns the first argument
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-7, 3, 2)]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(5, 0, 5)]
    public void ModuloNonNegative(int a, int b, int expected) => Assert.Equal(expected, MathUtils.ModuloNonNegative(a, b));

    [Fact]
    public void NormalDistribution_CentresOnTheMean()
    {
        // With 4000 samples the standard error of the mean is about 0.03, so the 0.2 tolerance is
        // wide.
        using var host = new Host(new HostOptions { RandomSeed = 3 });
        var samples = Enumerable.Range(0, 4000).Select(_ => MathUtils.GetNormalDistributionRandomNumber(10, 2)).ToList();
        double mean = samples.Average();
        double sd = Math.Sqrt(samples.Average(x => (x - mean) * (x - mean)));
        Assert.InRange(mean, 9.8, 10.2);
        Assert.InRange(sd, 1.8, 2.2);
        Assert.Equal(6, MathUtils.HashCombine(5, 3));
    }

    /// <summary>
    /// With two items and 0 excluded only 1 is left; a single item has to repeat.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(1, 0, 0)]
    public void RandomIndexNoRepeat_Fixed(int count, int previous, int expected) =>
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Equal(expected, RandUtils.RandomIndexNoRepeat(count, previous)));

    [Fact]
    public void RandomIndexNoRepeat_NeverRepeats_AndRejectsNoItems()
    {
        Assert.All(Enumerable.Range(0, 200), _ => Assert.NotEqual(3, RandUtils.RandomIndexNoRepeat(5, 3)));
        // Passing false turns the exception for an empty range into -1.
        Assert.Equal(-1, RandUtils.RandomIndexNoRepeat(0, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandUtils.RandomIndexNoRepeat(0, 0));
        var seen = Enumerable.Range(0, 200).Select(_ => RandUtils.NextEnum<DayOfWeek>()).ToHashSet();
        Assert.Equal(7, seen.Count);
    }

    /// <summary>
    /// The end is exclusive and the remainder is made non-negative: -7 % 5 = -2, plus 5 is 3, so
    /// 13. int.MinValue, which has no positive int counterpart, leaves -2 over 3 and lands on 1.
    /// </summary>
    [Theory]
    [InlineData(-7, 10, 15, 13)]
    [InlineData(7, 10, 15, 12)]
    [InlineData(int.MinValue, 0, 3, 1)]
    public void HashedRange(int hash, int start, int end, int expected) => Assert.Equal(expected, RandUtils.HashedRange(hash, start, end));
}
