namespace Tarvox.Tarvlib;

/// <summary>The profiling service.</summary>
public class ProfilingService : ServiceBase
{
}
