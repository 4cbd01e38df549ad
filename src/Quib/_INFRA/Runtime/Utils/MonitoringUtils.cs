namespace Tarvox.Tarvlib;

/// <summary>Named counters and gauges, handed over and restarted by each flush. Main thread.</summary>
public static class MonitoringUtils
{
    private static Dictionary<string, long> _counters = new();
    private static Dictionary<string, float> _gauges = new();

    /// <summary>Adds to the named counter (a missing one counts from 0).</summary>
    public static void IncreaseCounter(string metricName, long addedCount = 1) =>
        _counters[metricName] = _counters.GetValueOrDefault(metricName) + addedCount;

    /// <summary>Sets the named gauge (kept as a float).</summary>
    public static void MarkGauge(string metricName, long gaugeValue) => _gauges[metricName] = gaugeValue;

    public static Dictionary<string, long> FlushCounters()
    {
        Dictionary<string, long> flushed = _counters;
        _counters = new Dictionary<string, long>();
        return flushed;
    }

    public static Dictionary<string, float> FlushGauges()
    {
        Dictionary<string, float> flushed = _gauges;
        _gauges = new Dictionary<string, float>();
        return flushed;
    }
}
