/*
 * Moves a date-time back by a non-negative amount, or sets one of its components to a given value.
 * Both groups check the argument first, through NotNegative or InRange, and then use the
 * platform's Add methods. A setter adds the difference between the wanted and the current
 * component, which leaves the finer components as they were. Change chains the single setters, so
 * their checks apply there too.
 */
namespace Tarvox.Tarvlib;

public static partial class DateTimeExtensions
{
    /// <summary>
    /// The check runs before the negation, so long.MinValue, which has no positive counterpart, is
    /// rejected first.
    /// </summary>
    public static DateTime SubtractTicks(this DateTime d, long value) => d.AddTicks(-NotNegative(value));
    public static DateTime SubtractMilliseconds(this DateTime d, double value) => d.AddMilliseconds(-NotNegative(value));
    public static DateTime SubtractSeconds(this DateTime d, double value) => d.AddSeconds(-NotNegative(value));
    public static DateTime SubtractMinutes(this DateTime d, double value) => d.AddMinutes(-NotNegative(value));
    public static DateTime SubtractHours(this DateTime d, double value) => d.AddHours(-NotNegative(value));
    public static DateTime SubtractDays(this DateTime d, double value) => d.AddDays(-NotNegative(value));
    public static DateTime SubtractWeeks(this DateTime d, double value) => d.AddDays(-NotNegative(value) * 7);

    /// <exception cref="ArgumentException">"Months cannot be less than 0." for a negative count.</exception>
    public static DateTime SubtractMonths(this DateTime d, int months)
    {
        if (months < 0) throw new ArgumentException("Months cannot be less than 0.", nameof(months));
        // AddMonths shortens the day to fit the target month: 31 March less one month is the last
        // day of February.
        return d.AddMonths(-months);
    }

    /// <summary>
    /// The int argument binds to the long overload of NotNegative, so the cast back loses nothing.
    /// </summary>
    public static DateTime SubtractYears(this DateTime d, int value) => d.AddYears(-(int)NotNegative(value));

    /// <summary>
    /// Setting 100 on a time with 250 ms adds -150 ms, and ticks below a millisecond stay.
    /// </summary>
    public static DateTime ChangeMillisecond(this DateTime d, int millisecond) =>
        d.AddMilliseconds(InRange(millisecond, 0, 999, nameof(millisecond)) - d.Millisecond);

    public static DateTime ChangeSecond(this DateTime d, int second) => d.AddSeconds(InRange(second, 0, 59, nameof(second)) - d.Second);
    public static DateTime ChangeMinute(this DateTime d, int minute) => d.AddMinutes(InRange(minute, 0, 59, nameof(minute)) - d.Minute);
    public static DateTime ChangeHour(this DateTime d, int hour) => d.AddHours(InRange(hour, 0, 23, nameof(hour)) - d.Hour);

    /// <exception cref="ArgumentException">Outside 1 to 31, or beyond the days of the date's month.</exception>
    public static DateTime ChangeDay(this DateTime d, int day)
    {
        // Called only for its exception; the next check covers days such as 30 February.
        InRange(day, 1, 31, nameof(day));
        if (day > DateTime.DaysInMonth(d.Year, d.Month)) throw new ArgumentException("Value must be a valid day.", nameof(day));
        return d.AddDays(day - d.Day);
    }

    /// <summary>
    /// The day may shrink: 31 January set to month 4 gives 30 April.
    /// </summary>
    public static DateTime ChangeMonth(this DateTime d, int month) => d.AddMonths(InRange(month, 1, 12, nameof(month)) - d.Month);

    /// <summary>No check of its own: an unrepresentable year fails as the platform's year arithmetic fails.</summary>
    public static DateTime ChangeYear(this DateTime d, int year) => d.AddYears(year - d.Year);

    /// <summary>Applies the given components in the order year, month, day, hour, minute, second.</summary>
    public static DateTime Change(this DateTime d, int? year = null, int? month = null, int? day = null,
        int? hour = null, int? minute = null, int? second = null)
    {
        // Year and month go first so that the day is checked against the final month: 15 January
        // 2023 can become 29 February 2024. Each step can shorten the day, so 29 February 2024 set
        // to year 2023 and month 3 ends on 28 March.
        if (year is { } y) d = d.ChangeYear(y);
        if (month is { } mo) d = d.ChangeMonth(mo);
        if (day is { } da) d = d.ChangeDay(da);
        if (hour is { } h) d = d.ChangeHour(h);
        if (minute is { } mi) d = d.ChangeMinute(mi);
        if (second is { } s) d = d.ChangeSecond(s);
        return d;
    }

    private static double NotNegative(double value) =>
        value < 0 ? throw new ArgumentException("Value cannot be less than 0.", nameof(value)) : value;

    private static long NotNegative(long value) =>
        value < 0 ? throw new ArgumentException("Value cannot be less than 0.", nameof(value)) : value;

    /// <summary>
    /// Both bounds are allowed, and the exception carries the caller's parameter name.
    /// </summary>
    private static int InRange(int value, int min, int max, string parameter) =>
        value < min || value > max ? throw new ArgumentException($"Value must be between {min} and {max}.", parameter) : value;
}
