namespace Tarvox.Tarvlib;

/// <summary>The profiling service.</summary>
public class ProfilingService : ServiceBase
{
    /// <summary>The memory statistics of the engine's counters; null while they are not sampled.</summary>
    public virtual object? GetMemoryStats() => null;
}
