using Engine;

namespace Tarvox.Tarvlib;

public static partial class ProfilingUtils
{
    /// <summary>Booked start-up sections.</summary>
    public static int NonOverlappingSectionsCount => NonOverlappingSectionEndTimes.Count;

    /// <summary>Ends the running start-up section (booking it under its number and label) and starts the named one.
    /// Main thread; ignored with a warning elsewhere. The second argument has no effect.</summary>
    public static void MarkNonOverlappingSectionStart(string sectionName, float realtimeSinceStartup = -1)
    {
        if (!NonOverlappingEnabled) return;
        if (!ThreadUtils.IsMainThread())
        {
            Log.Warning("MarkNonOverlappingSectionStart called from a non-main thread, call will be ignored");
            return;
        }
        float now;
        try
        {
            now = TimeUtils.RealtimeSinceStartup;
            if (_prevSection is not null)
            {
                string key = string.Format("{0:000}_{1}", NonOverlappingSectionEndTimes.Count + 1, _prevSectionReported);
                NonOverlappingSectionEndTimes[key] = now - _prevStart;
                _prevSectionReported = sectionName + " [prev:] " + _prevSection;
            }
            ICrashlyticsService? crashReports = TServices.Get<ICrashlyticsService>(false);
            crashReports?.RemoteDiagnostics?.SetKey("init_prof", _prevSectionReported ?? string.Empty);
        }
        catch (Exception e)
        {
            TA.Exception("ProfilingUtils.MarkNonOverlappingSectionStart", e);
            return;
        }
        _prevSection = sectionName;
        _prevStart = now;
    }

    /// <summary>The booked start-up sections with their "999_TOTAL", and a reset so that the next mark starts a new
    /// chain. Main thread; elsewhere an empty map with a warning.</summary>
    public static Dictionary<string, float> GetAndResetNonOverlappingSectionStart()
    {
        if (!ThreadUtils.IsMainThread())
        {
            Log.Warning("GetAndResetNonOverlappingSectionStart called from a non-main thread, call will return empty list");
            return new Dictionary<string, float>();
        }
        NonOverlappingSectionEndTimes["999_TOTAL"] = NonOverlappingSectionEndTimes.Where(e => e.Key != "999_TOTAL").Sum(e => e.Value);
        var copy = new Dictionary<string, float>(NonOverlappingSectionEndTimes);
        NonOverlappingSectionEndTimes.Clear();
        _prevSection = null;
        return copy;
    }

    /// <summary>Stops start-up marking for good (the app reported it is ready).</summary>
    public static void StopNonOverlappingProfiling() => NonOverlappingEnabled = false;

    /// <summary>Forgets every figure and the chain (test isolation only).</summary>
    internal static void ResetForTests()
    {
        NonOverlappingSectionEndTimes = new Dictionary<string, float>();
        _prevSection = null;
        _prevSectionReported = null;
        _prevStart = -1;
        NonOverlappingEnabled = true;
        profilingDurations = new Dictionary<string, float>();
        profilingCounts = new Dictionary<string, int>();
    }
}
