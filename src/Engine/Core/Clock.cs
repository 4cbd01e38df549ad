namespace Engine;

/// <summary>The real-time source of the frame loop and the framework clock. Read from any thread.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double Seconds { get; }

    /// <summary>The UTC wall clock.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clocks. Any thread.</summary>
public sealed class SystemClock : IClock
{
    private readonly long origin = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double Seconds => System.Diagnostics.Stopwatch.GetElapsedTime(origin).TotalSeconds;

#pragma warning disable RS0030 // the one place that reads the machine's wall clock
    /// <inheritdoc/>
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to (tests, replays). Any thread.</summary>
public sealed class ManualClock : IClock
{
    private readonly object gate = new();
    private double seconds;
    private DateTime utc;

    /// <summary>A clock at 0 seconds whose wall clock reads <paramref name="startUtc"/> (default 2026-01-01 00:00
    /// UTC).</summary>
    public ManualClock(DateTime? startUtc = null) => utc = startUtc ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds advanced so far (any thread).</summary>
    public double Seconds { get { lock (gate) return seconds; } }
    /// <summary>The wall clock: the start time plus every advance, or the last <see cref="SetUtc"/> (any
    /// thread).</summary>
    public DateTime UtcNow { get { lock (gate) return utc; } }

    /// <summary>Moves both clocks on by <paramref name="s"/> seconds (any thread; a negative value moves them
    /// back).</summary>
    public void Advance(double s)
    {
        lock (gate)
        {
            seconds += s;
            utc = utc.AddTicks((long)(s * TimeSpan.TicksPerSecond));
        }
    }

    /// <summary>Sets the wall clock alone (taken as UTC whatever its kind); <see cref="Seconds"/> does not
    /// move.</summary>
    public void SetUtc(DateTime value) { lock (gate) utc = DateTime.SpecifyKind(value, DateTimeKind.Utc); }
}
