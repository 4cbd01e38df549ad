namespace Tarvox.Tarvlib;

/// <summary>The beacon service: batches prepared analytics events into transmits and sends them.</summary>
public class BeaconService : ServiceBase
{
}
