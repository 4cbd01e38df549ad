namespace Tarvox.Tarvlib;

/// <summary>The beacon service: batches prepared analytics events into transmits and sends them.</summary>
public class BeaconService : ServiceBase
{
    /// <summary>Sends what is queued before the app is left (one of the session's leaving-app actions). Nothing is
    /// queued yet: the queues come with the beacon worker.</summary>
    public void FlushAllBeaconsOnAppExit()
    {
    }
}
