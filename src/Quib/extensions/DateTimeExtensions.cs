namespace Tarvox.Tarvlib;

/// <summary>Calendar helpers on date-times: units, rounding, steps, validating setters and subtractions, epoch
/// seconds. Each gives a new date-time and keeps the kind unless said otherwise.</summary>
public static partial class DateTimeExtensions
{
    /// <summary>Ticks of 1970-01-01 00:00.</summary>
    public const long EPOCH_TICKS = 621355968000000000;

    public static DateTime StartOfSecond(this DateTime d) => Truncate(d, TimeSpan.TicksPerSecond);
    public static DateTime StartOfMinute(this DateTime d) => Truncate(d, TimeSpan.TicksPerMinute);
    public static DateTime StartOfHour(this DateTime d) => Truncate(d, TimeSpan.TicksPerHour);
    public static DateTime StartOfDay(this DateTime d) => d.Date;

    /// <summary>Midnight of the latest day not after the date whose weekday is <paramref name="startOfWeek"/>.</summary>
    public static DateTime StartOfWeek(this DateTime d, DayOfWeek startOfWeek = DayOfWeek.Sunday)
    {
        int back = ((int)d.DayOfWeek - (int)startOfWeek + 7) % 7;
        return d.Date.AddDays(-back);
    }

    public static DateTime StartOfMonth(this DateTime d) => new(d.Year, d.Month, 1, 0, 0, 0, d.Kind);
    public static DateTime StartOfYear(this DateTime d) => new(d.Year, 1, 1, 0, 0, 0, d.Kind);

    public static DateTime EndOfSecond(this DateTime d) => d.StartOfSecond().AddSeconds(1).AddMilliseconds(-1);
    public static DateTime EndOfMinute(this DateTime d) => d.StartOfMinute().AddMinutes(1).AddMilliseconds(-1);
    public static DateTime EndOfHour(this DateTime d) => d.StartOfHour().AddHours(1).AddMilliseconds(-1);
    public static DateTime EndOfDay(this DateTime d) => d.StartOfDay().AddDays(1).AddMilliseconds(-1);

    public static DateTime EndOfWeek(this DateTime d, DayOfWeek startOfWeek = DayOfWeek.Sunday) =>
        d.StartOfWeek(startOfWeek).AddDays(7).AddMilliseconds(-1);

    public static DateTime EndOfMonth(this DateTime d) => d.StartOfMonth().AddMonths(1).AddMilliseconds(-1);
    public static DateTime EndOfYear(this DateTime d) => d.StartOfYear().AddYears(1).AddMilliseconds(-1);

    /// <summary>Rounds down to a multiple of a positive interval.</summary>
    public static DateTime Floor(this DateTime d, TimeSpan interval) => new(d.Ticks - d.Ticks % interval.Ticks, d.Kind);

    /// <summary>Rounds up to the next multiple; a date on a boundary moves up by a whole interval.</summary>
    public static DateTime Ceiling(this DateTime d, TimeSpan interval) =>
        new(d.Ticks + (interval.Ticks - d.Ticks % interval.Ticks), d.Kind);

    /// <summary>The nearest multiple of a positive interval; halves round up.</summary>
    public static DateTime Round(this DateTime d, TimeSpan interval)
    {
        long remainder = d.Ticks % interval.Ticks;
        long down = d.Ticks - remainder;
        return new DateTime(remainder * 2 >= interval.Ticks ? down + interval.Ticks : down, d.Kind);
    }

    public static DateTime NextSecond(this DateTime d) => d.AddSeconds(1);
    public static DateTime LastSecond(this DateTime d) => d.AddSeconds(-1);
    public static DateTime NextMinute(this DateTime d) => d.AddMinutes(1);
    public static DateTime LastMinute(this DateTime d) => d.AddMinutes(-1);
    public static DateTime NextHour(this DateTime d) => d.AddHours(1);
    public static DateTime LastHour(this DateTime d) => d.AddHours(-1);
    public static DateTime NextDay(this DateTime d) => d.AddDays(1);
    public static DateTime LastDay(this DateTime d) => d.AddDays(-1);
    public static DateTime NextWeek(this DateTime d) => d.AddDays(7);
    public static DateTime LastWeek(this DateTime d) => d.AddDays(-7);
    public static DateTime NextMonth(this DateTime d) => d.AddMonths(1);
    public static DateTime LastMonth(this DateTime d) => d.AddMonths(-1);
    public static DateTime NextYear(this DateTime d) => d.AddYears(1);
    public static DateTime LastYear(this DateTime d) => d.AddYears(-1);

    /// <summary>Plus value × 7 days (fractional and negative values allowed).</summary>
    public static DateTime AddWeeks(this DateTime d, double value) => d.AddDays(value * 7);

    /// <summary>The sum, or the smallest or largest date-time when it would fall outside them.</summary>
    public static DateTime SafeAdd(this DateTime d, TimeSpan span)
    {
        if (span.Ticks > 0 && DateTime.MaxValue.Ticks - d.Ticks < span.Ticks) return DateTime.MaxValue;
        if (span.Ticks < 0 && d.Ticks - DateTime.MinValue.Ticks < -span.Ticks) return DateTime.MinValue;
        return d.Add(span);
    }

    /// <summary>The difference, saturated like <see cref="SafeAdd"/>.</summary>
    public static DateTime SafeSubtract(this DateTime d, TimeSpan span) =>
        span == TimeSpan.MinValue ? DateTime.MaxValue : d.SafeAdd(-span);

    /// <summary>Seconds from 1970-01-01 UTC to the date-time in UTC, truncated.</summary>
    /// <exception cref="OverflowException">The seconds do not fit in 32 bits.</exception>
    public static int ToEpoch(this DateTime d) => checked((int)((d.ToUniversalTime().Ticks - EPOCH_TICKS) / TimeSpan.TicksPerSecond));

    public static int ToEpoch(this DateTime d, int offset) => d.ToEpoch() + offset;

    public static int ToEpochOffset(this DateTime d, int timestamp) => timestamp - d.ToEpoch();

    /// <summary>The date-time (unspecified kind) of a number of seconds since 1970.</summary>
    public static DateTime ToDateTime(this int secondsSinceEpoch) => new(EPOCH_TICKS + secondsSinceEpoch * TimeSpan.TicksPerSecond);

    /// <summary>The date-time (unspecified kind) of a number of milliseconds since 1970, truncated to whole ms.</summary>
    public static DateTime ToDateTime(this double milliSecondsSinceEpoch) =>
        new(EPOCH_TICKS + (long)Math.Truncate(milliSecondsSinceEpoch) * TimeSpan.TicksPerMillisecond);

    private static DateTime Truncate(DateTime d, long unit) => new(d.Ticks - d.Ticks % unit, d.Kind);
}
