namespace Tarvox.Tarvlib;

/// <summary>The infra-logic service: install id, run number and install counters.</summary>
public class InfraLogicService : ServiceBase
{
    /// <summary>The install id of the ready service, or null.</summary>
    internal static string? SafeInstallId() => null;
}
