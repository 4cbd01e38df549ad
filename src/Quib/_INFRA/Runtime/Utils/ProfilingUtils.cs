using Engine;

namespace Tarvox.Tarvlib;

/// <summary>
/// Named timed sections on the main thread, booked per name (runs and total milliseconds) until the analytics
/// service flushes them, and one chain of non-overlapping start-up sections. Profiling is on for every
/// non-production install and for a fixed one in twenty production installs, chosen by the install id.
/// Main-thread data without locks.
/// </summary>
public static partial class ProfilingUtils
{
    /// <summary>Sections of an hour or more are not booked.</summary>
    private const double MaxBookedMs = 3_600_000;

    public static Dictionary<string, float> NonOverlappingSectionEndTimes = new();
    private static string? _prevSection;
    private static string? _prevSectionReported;
    private static float _prevStart = -1;
    private static Dictionary<string, float> profilingDurations = new();
    private static Dictionary<string, int> profilingCounts = new();

    /// <summary>Whether start-up sections are marked; turned off for good by <see cref="StopNonOverlappingProfiling"/>.</summary>
    public static bool NonOverlappingEnabled { get; private set; } = true;

    /// <summary>Name of the start-up section now running, or null.</summary>
    public static string? CurrentNonOverlappingSection => _prevSection;

    /// <summary>On outside production; in production for installs whose id hashes to a multiple of 20 (false until the
    /// install id is known). Computed on every read.</summary>
    public static bool Enabled
    {
        get
        {
            if (!AppInfo.IsProduction) return true;
            string? installId = InfraLogicService.SafeInstallId();
            return installId is not null && StableStringHash.Of(installId) % 20 == 0;
        }
    }

    /// <summary>Opens a section; null (nothing measured) unless on the main thread of a running host with profiling
    /// on and <paramref name="enabled"/>. Dispose the result (null is fine) to close it.</summary>
    [ThreadSafe, NoThrow]
    public static SectionWrapper? ProfileSection(string sectionName, bool enabled = true, bool forcePrint = false)
    {
        if (!enabled || AmbientHost.OnMainThread is not { } host || !Enabled) return null;
        return new SectionWrapper(sectionName, forcePrint, host);
    }

    /// <summary>Runs the function, inside a section when profiling is on; a failure closes the section and passes on.</summary>
    public static T Profile<T>(string sectionName, Func<T> function)
    {
        using SectionWrapper? _ = ProfileSection(sectionName);
        return function();
    }

    /// <summary>Runs the action once, inside a section when profiling is on.</summary>
    public static void Profile(string sectionName, Action action)
    {
        using SectionWrapper? _ = ProfileSection(sectionName);
        action();
    }

    /// <summary>When profiling is on, a task that times the given one from now until it ends; else the task itself.</summary>
    public static Task Profile(Task task, string sectionName) => Enabled ? Timed(task, sectionName) : task;

    /// <inheritdoc cref="Profile(Task, string)"/>
    public static Task<T> Profile<T>(Task<T> task, string sectionName) => Enabled ? Timed(task, sectionName) : task;

    private static async Task Timed(Task task, string sectionName)
    {
        using SectionWrapper? _ = ProfileSection(sectionName);
        await task;
    }

    private static async Task<T> Timed<T>(Task<T> task, string sectionName)
    {
        using SectionWrapper? _ = ProfileSection(sectionName);
        return await task;
    }

    /// <summary>Hands over the booked figures and starts afresh; null while profiling is off.</summary>
    public static ProfilingStats? FlushProfilingStats()
    {
        if (!Enabled) return null;
        var stats = new ProfilingStats { counts = profilingCounts, durations = profilingDurations };
        profilingCounts = new Dictionary<string, int>();
        profilingDurations = new Dictionary<string, float>();
        return stats;
    }

    [NoLogging("runs inside measured code, log interception included")]
    internal static void Book(string name, float durationMs)
    {
        try
        {
            if (durationMs < 0) return;
            profilingCounts[name] = profilingCounts.GetValueOrDefault(name) + 1;
            profilingDurations[name] = profilingDurations.GetValueOrDefault(name) + durationMs;
        }
        catch
        {
            // Bookkeeping never disturbs the measured code.
        }
    }

    internal static bool IsBookable(double durationMs) => durationMs < MaxBookedMs;
}
