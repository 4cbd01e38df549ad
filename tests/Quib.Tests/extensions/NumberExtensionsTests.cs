/*
 * Checks the number helpers for text output, range tests and rounding, mostly through tables of
 * inputs with their expected results. The rows are picked where neighbouring rules meet, such as
 * the teens in ordinals, midpoints in rounding and values of zero or below. Expected texts use a
 * point as the decimal separator.
 */
using System.Globalization;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public class NumberExtensionsTests
{
    /// <summary>
    /// The last two digits are looked at before the last one: 111 ends in 11 and takes "th",
    /// although 21 takes "st". Zero and negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    public void ToOrdinal(int n, string expected) => Assert.Equal(expected, n.ToOrdinal());

    [Theory]
    [InlineData(5, 10, 1, true)]
    [InlineData(10, 1, 10, true)]
    [InlineData(0, 1, 10, false)]
    public void IsBetween_EitherBoundOrder(int v, int a, int b, bool expected) => Assert.Equal(expected, v.IsBetween(a, b));

    /// <summary>
    /// Digits beyond the first decimal are cut, not rounded, so 1999 gives 1.9K. A trillion is past
    /// the largest unit and gives a dash.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1500L, "1.5K")]
    [InlineData(1999L, "1.9K")]
    [InlineData(-2500000L, "-2.5M")]
    [InlineData(3000000000L, "3B")]
    [InlineData(1000000000000L, "-")]
    public void ToBigNumberNotation(long n, string expected)
    {
        // The decimal separator follows the current culture, so it is fixed for the call and put
        // back even if the assertion fails.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, n.ToBigNumberNotation());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void WithSuffix_PluralExceptForOne()
    {
        Assert.Equal("1 coin", 1.WithSuffix("coin", "coins"));
        Assert.Equal("0 coins", 0.WithSuffix("coin", "coins"));
    }

    /// <summary>
    /// A precision of 0 returns 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(17, 5, 15)]
    [InlineData(-17, 5, -15)]
    [InlineData(17, 0, 0)]
    [InlineData(0, 0, 0)]
    public void RoundWithPrecision_TowardZero(int n, int precision, int expected) =>
        Assert.Equal(expected, n.RoundWithPrecision(precision));

    /// <summary>
    /// Midpoints go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, 1.2f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.23456f, 3, 1.235f)]
    public void FloatRound_HalfToEven(float v, int places, float expected) => Assert.Equal(expected, v.Round(places));

    [Theory]
    [InlineData(0.1f, 0, "0.1")]
    [InlineData(1234.5677f, 0, "1234.5677")]
    [InlineData(-2.5e-7f, 0, "-2.5E-07")]
    [InlineData(15.000001f, 1, "15")]           // kept in another form that gives 15.000001 back for 15
    [InlineData(15.000001f, 2, "15.000001")]    // nothing shorter reads back
    [InlineData(0.30000001f, 1, "0.3")]
    public void FloatShortestText_ReadsBackAsTheValue(float value, int road, string expected)
    {
        // Road 1 maps anything within 0.00001 of the value back to it, so a shorter text is
        // accepted. Road 2 shifts each candidate by 1, so none reads back and the full text is
        // used.
        Func<float, float>? readBack = road switch
        {
            1 => x => MathF.Abs(x - value) < 1e-5f ? value : x,
            2 => x => x + 1f,
            _ => null,
        };
        Assert.Equal(expected, value.ToShortestText(readBack));
    }

    [Fact]
    public void FloatRound_RejectsNegativePlaces_CeilRoundsUp()
    {
        Assert.Equal("Decimal places amount can't be less than 0", Assert.Throws<ArgumentException>(() => 1f.Round(-1)).Message);
        Assert.Equal(2f, 1.1f.Ceil());
        Assert.Equal(-1, (-1.5f).CeilToInt());
    }

    /// <summary>
    /// A run of zeros after the point that is longer than maxZeros cuts the text there: 1.05 with a
    /// limit of 0 becomes 1. Zeros before the point do not count, and exponent form is left as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1.000000001, 4, "1")]
    [InlineData(2.50000001, 4, "2.5")]
    [InlineData(1.5, 4, "1.5")]
    [InlineData(100.0, 4, "100")]
    [InlineData(0.1, 4, "0.1")]
    [InlineData(1.05, 0, "1")]
    [InlineData(1.5e20, 4, "1.5E+20")]
    public void ToStringCleaned(double v, int maxZeros, string expected) => Assert.Equal(expected, v.ToStringCleaned(maxZeros));
}
