namespace Engine;

/// <summary>The real-time source of the frame loop and the framework clock.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double Seconds { get; }

    /// <summary>The UTC wall clock.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IClock
{
    private readonly long origin = System.Diagnostics.Stopwatch.GetTimestamp();

    public double Seconds => System.Diagnostics.Stopwatch.GetElapsedTime(origin).TotalSeconds;

#pragma warning disable RS0030 // the one place that reads the machine's wall clock
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to (tests, replays).</summary>
public sealed class ManualClock : IClock
{
    private readonly object gate = new();
    private double seconds;
    private DateTime utc;

    public ManualClock(DateTime? startUtc = null) => utc = startUtc ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public double Seconds { get { lock (gate) return seconds; } }
    public DateTime UtcNow { get { lock (gate) return utc; } }

    public void Advance(double s)
    {
        lock (gate)
        {
            seconds += s;
            utc = utc.AddTicks((long)(s * TimeSpan.TicksPerSecond));
        }
    }

    public void SetUtc(DateTime value) { lock (gate) utc = DateTime.SpecifyKind(value, DateTimeKind.Utc); }
}
