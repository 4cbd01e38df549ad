namespace Engine.Platform;

/// <summary>How the device reaches the internet, as far as it can tell without sending anything.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>Through a mobile carrier's data network.</summary>
    ViaCarrierDataNetwork,
    /// <summary>Through a local network (cable or Wi-Fi).</summary>
    ViaLocalAreaNetwork,
}
