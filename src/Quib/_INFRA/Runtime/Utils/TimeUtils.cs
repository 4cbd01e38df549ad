using System.Globalization;
using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// The framework clock: durations and timestamps on the UTC wall clock from one start instant (the moment the engine
/// started the app), fixed once by <see cref="Init()"/> before the first scene. Reads the clock given to
/// <see cref="Init(IClock, float)"/> (the host's clock by default), so tests drive it. Readings from any thread.
/// </summary>
public static class TimeUtils
{
    /// <summary>The frame number reported off the main thread.</summary>
    public const int NonMainThreadFrame = -1;

    public static readonly DateTime UnixEpochStartDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly IClock MachineClock = new SystemClock();
    private static volatile IClock? clock;
    private static bool _initialized;
    private static DateTime _startDateTime;
    private static long _startUnixTimeMs;
    private static float _startTime;

    /// <summary>The clock the readings come from: the one fixed by Init, else the running host's, else the machine's.</summary>
    public static IClock Clock => clock ?? AmbientHost.Current?.Clock ?? MachineClock;

    /// <summary>Fixes the start instant from the running host's clock and real time since start (main thread, once).</summary>
    [NoLogging("runs before the log is intercepted")]
    public static void Init()
    {
        Host? host = AmbientHost.Current;
        Init(host?.Clock ?? MachineClock, host?.Time.RealtimeSinceStartup ?? 0f);
    }

    /// <summary>Fixes the start instant as <paramref name="realtimeSinceStartup"/> seconds before the clock's now.
    /// A second call only warns. Never throws.</summary>
    [NoLogging("runs before the log is intercepted")]
    public static void Init(IClock source, float realtimeSinceStartup)
    {
        try
        {
            if (_initialized)
            {
                TA.Warn("TimeUtils", "TimeUtils.Init() is called again after already being initialized");
                return;
            }
            clock = source;
            DateTime now = source.UtcNow;
            _startDateTime = now.AddSeconds(-realtimeSinceStartup);
            _startUnixTimeMs = ToUnixMs(now) - (long)(realtimeSinceStartup * 1000f);
            _initialized = true;
            _startTime = RealtimeSinceStartup;
        }
        catch
        {
            // The clock must never keep the app from starting.
        }
    }

    /// <summary>Seconds since the start instant. When the wall clock was set back before the start, the start moves to
    /// now, a warning is sent and 0 is returned.</summary>
    public static float RealtimeSinceStartup
    {
        get
        {
            DateTime now = Clock.UtcNow;
            float t = (float)(now - _startDateTime).TotalSeconds;
            if (t >= 0) return t;
            _startDateTime = now;
            TA.Warn("RealtimeSinceStartup", "negative RealtimeSinceStartup detected");
            return 0;
        }
    }

    /// <summary>Whole milliseconds since the start instant (negative while the wall clock is before it).</summary>
    public static long RealtimeSinceStartupMs => (long)(Clock.UtcNow - _startDateTime).TotalMilliseconds;

    /// <summary>Whole milliseconds from 1970-01-01 UTC to now.</summary>
    public static long UnixTimeMs => ToUnixMs(Clock.UtcNow);

    /// <summary>The engine's frame number on the main thread, else <see cref="NonMainThreadFrame"/>.</summary>
    public static int FrameCount => AmbientHost.OnMainThread?.Time.FrameCount ?? NonMainThreadFrame;

    public static long StartUnixTimeMs => _startUnixTimeMs;
    public static float StartTime => _startTime;
    public static DateTime StartDateTime => _startDateTime;

    /// <summary>The local date-time of a Unix millisecond count.</summary>
    public static DateTime UnixTimeMsToDateTime(long unixTimeMs) => UnixEpochStartDateTime.AddMilliseconds(unixTimeMs).ToLocalTime();

    /// <summary>"NA" below 0, then "59s", "1m 1s", "1h 0m", "1d 1h". From a minute on, the seconds are rounded first so
    /// that no unit shows a full 60.</summary>
    public static string SecondsToNiceTimeSpanString(float sec)
    {
        if (sec < 0) return "NA";
        if (sec < 60) return string.Format(CultureInfo.CurrentCulture, "{0:0}s", sec);
        double whole = Math.Round(sec, MidpointRounding.AwayFromZero);
        double m = Math.Floor(whole / 60);
        if (m < 60) return string.Format(CultureInfo.CurrentCulture, "{0:0}m {1:0}s", m, whole % 60);
        double h = Math.Floor(m / 60);
        if (h < 24) return string.Format(CultureInfo.CurrentCulture, "{0:0}h {1:0}m", h, m % 60);
        return string.Format(CultureInfo.CurrentCulture, "{0:0}d {1:0}h", Math.Floor(h / 24), h % 24);
    }

    private static long ToUnixMs(DateTime utc) => (long)(utc - UnixEpochStartDateTime).TotalMilliseconds;

    private static void AssertInitialized()
    {
        if (!_initialized) throw new InvalidOperationException("TimeUtils accessed before being initialized, results may");
    }

    /// <summary>Forgets the start instant and the clock (test isolation only).</summary>
    internal static void ResetForTests()
    {
        clock = null;
        _initialized = false;
        _startDateTime = default;
        _startUnixTimeMs = 0;
        _startTime = 0;
    }
}
