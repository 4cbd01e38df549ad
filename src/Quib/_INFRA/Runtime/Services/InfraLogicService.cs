namespace Tarvox.Tarvlib;

/// <summary>The infra-logic service: install id, run number and install counters.</summary>
public class InfraLogicService : ServiceBase
{
}
