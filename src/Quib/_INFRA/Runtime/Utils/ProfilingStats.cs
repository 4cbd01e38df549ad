namespace Tarvox.Tarvlib;

/// <summary>Section figures since the last flush: runs and total milliseconds per section name.</summary>
public sealed class ProfilingStats
{
    public Dictionary<string, int> counts = new();
    public Dictionary<string, float> durations = new();
}
