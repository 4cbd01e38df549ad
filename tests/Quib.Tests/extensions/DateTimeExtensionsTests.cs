/*
 * Checks the date helpers on fixed dates, so no result depends on the current clock. A shared
 * Wednesday afternoon with a millisecond part feeds the tests of unit boundaries, setters and
 * subtractions, while rounding, clamping and epoch conversion use values chosen to sit on their
 * limits.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class DateTimeExtensionsTests
{
    private static readonly DateTime Wednesday = new(2026, 4, 15, 13, 45, 30, 250);

    [Fact]
    public void StartAndEndOfUnits()
    {
        Assert.Equal(new DateTime(2026, 4, 13), Wednesday.StartOfWeek(DayOfWeek.Monday));
        var sunday = new DateTime(2026, 4, 19, 8, 0, 0);
        // Without an argument the week starts on Sunday, so a Sunday maps to its own midnight.
        Assert.Equal(new DateTime(2026, 4, 19), sunday.StartOfWeek());
        // The end of a unit is its last whole millisecond, not its last tick, so an upper bound
        // taken from it leaves out the final ticks.
        Assert.Equal(new DateTime(2026, 4, 15, 23, 59, 59, 999), Wednesday.EndOfDay());
        Assert.Equal(new DateTime(2026, 4, 30, 23, 59, 59, 999), Wednesday.EndOfMonth());
        Assert.Equal(new DateTime(2026, 4, 15, 13, 45, 0), Wednesday.StartOfMinute());
        Assert.Equal(new DateTime(2026, 1, 1), Wednesday.StartOfYear());
        Assert.Equal(DateTimeKind.Utc, DateTime.SpecifyKind(Wednesday, DateTimeKind.Utc).StartOfHour().Kind);
    }

    /// <summary>
    /// Ceiling moves a time already on a boundary to the next one, so 10:00 becomes 10:15. Round
    /// sends the exact middle, 7 minutes 30 seconds, upwards.
    /// </summary>
    [Theory]
    [InlineData("10:00:00", "ceiling", "10:15:00")]
    [InlineData("10:07:30", "round", "10:15:00")]
    [InlineData("10:07:29", "round", "10:00:00")]
    [InlineData("10:14:59", "floor", "10:00:00")]
    public void RoundingToAnInterval(string time, string op, string expected)
    {
        DateTime d = DateTime.Parse("2026-04-15T" + time, System.Globalization.CultureInfo.InvariantCulture);
        TimeSpan quarter = TimeSpan.FromMinutes(15);
        DateTime result = op switch { "ceiling" => d.Ceiling(quarter), "round" => d.Round(quarter), _ => d.Floor(quarter) };
        Assert.Equal(TimeSpan.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), result.TimeOfDay);
    }

    [Fact]
    public void ValidatingSettersAndSubtractions()
    {
        Assert.Equal(500, Wednesday.ChangeMillisecond(500).Millisecond);
        Assert.Equal(new DateTime(2026, 2, 28, 13, 45, 30, 250), Wednesday.Change(month: 2, day: 28));
        // The day is checked against the month being set, not the month of the source date.
        var day = Assert.Throws<ArgumentException>(() => Wednesday.Change(month: 2, day: 30));
        Assert.StartsWith("Value must be a valid day.", day.Message);
        Assert.Equal("day", day.ParamName);
        var hour = Assert.Throws<ArgumentException>(() => Wednesday.ChangeHour(24));
        Assert.StartsWith("Value must be between 0 and 23.", hour.Message);
        Assert.Equal("hour", hour.ParamName);
        Assert.StartsWith("Value cannot be less than 0.", Assert.Throws<ArgumentException>(() => Wednesday.SubtractDays(-1)).Message);
        Assert.StartsWith("Months cannot be less than 0.", Assert.Throws<ArgumentException>(() => Wednesday.SubtractMonths(-1)).Message);
        Assert.Equal(Wednesday.AddDays(-14), Wednesday.SubtractWeeks(2));
    }

    [Fact]
    public void SaturatingAdd_AndEpochSeconds()
    {
        Assert.Equal(DateTime.MaxValue, DateTime.MaxValue.AddDays(-1).SafeAdd(TimeSpan.FromDays(2)));
        Assert.Equal(DateTime.MinValue, DateTime.MinValue.AddDays(1).SafeSubtract(TimeSpan.FromDays(2)));
        var utc = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(1767225600, utc.ToEpoch());
        Assert.Equal(utc.Ticks, 1767225600.ToDateTime().Ticks);
        // The double overload reads milliseconds and drops the fraction, while the int overload
        // above reads seconds.
        Assert.Equal(utc.AddMilliseconds(1).Ticks, 1767225600001.9.ToDateTime().Ticks);
        // The epoch value is an int, so a count of seconds above 2147483647 throws instead of
        // wrapping.
        Assert.Throws<OverflowException>(() => new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToEpoch());
    }
}
