using Com.Tarvox.Client.RemoteConfig;
using System.Text.RegularExpressions;

namespace Tarvox.Tarvlib;

public partial class BeaconService
{
    /// <summary>The endpoint while <c>local_beacon_server</c> is on: the collector on this machine.</summary>
    public const string LocalBeaconServerURL = "http://127.0.0.1:8080/p1";

    private const int NotCached = -1;

    private static readonly Regex HostLabel = new(@"^[a-z0-9]([a-z0-9-]{0,61}[a-z0-9])?\z", RegexOptions.CultureInvariant);

    /// <summary>Sends to <see cref="LocalBeaconServerURL"/> for this run, whatever the configuration says (the desktop
    /// program's --local-beacons).</summary>
    public static bool UseLocalBeaconServer { get; set; }

    /// <summary>The endpoint in place of the configured one (tests point it at their own collector).</summary>
    internal static string? EndpointOverride { get; set; }

    /// <summary>The request body of one send.</summary>
    public sealed class Transmit
    {
        public List<BeaconIndividuals> beacons = new();
        public BeaconCommons common = new();
        public long client_sending_time_ms;
    }

    /// <summary>A serialized transmit waiting for the main thread; <see cref="N"/> is its cache slot (-1: not cached).</summary>
    public sealed class ReadyTransmit(int n, string content, EventPriority priority, int count)
    {
        public int N { get; } = n;
        public string Content { get; internal set; } = content;
        public EventPriority Priority { get; } = priority;

        /// <summary>Beacons inside (-1 while unknown).</summary>
        public int Count { get; internal set; } = count;

        public override string ToString() => N.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where transmits go; null when there is nowhere (no beacon host is set for this build): transmits then
    /// wait in the cache as they do offline.</summary>
    public static string? BeaconURL
    {
        get
        {
            if (EndpointOverride is not null) return EndpointOverride;
            ConfigBase? config = HttpUtils.ReadyConfig();
            if (UseLocalBeaconServer || config?.local_beacon_server == true) return LocalBeaconServerURL;
            return BeaconServerURL(config);
        }
    }

    private sealed record ServerUrl(string Host, string Prefix, bool Prod, string Url);

    // Asked every frame while transmits wait: made again only when what it is made of changed.
    private static volatile ServerUrl? lastServerUrl;

    private static string? BeaconServerURL(ConfigBase? config)
    {
        string beaconHost = DeploymentSettings.Current.BeaconHost;
        if (beaconHost.Length == 0) return null;
        string prefix = config?.global_service ?? "";
        bool prod = AppInfo.OperationalEnv == "prod";
        if (lastServerUrl is { } known && known.Host == beaconHost && known.Prefix == prefix && known.Prod == prod) return known.Url;
        string host = beaconHost;
        // Only a single host label may go in front of the host; anything else would change where beacons go.
        if (prod && prefix.Length > 0 && HostLabel.IsMatch(prefix)) host = prefix + "-" + beaconHost;
        string url = "https://" + host + "/p1";
        lastServerUrl = new ServerUrl(beaconHost, prefix, prod, url);
        return url;
    }

    /// <summary>Milliseconds one send may take: <c>beacon_timeout</c>, 5000 when not above 0.</summary>
    public static int TimeoutMs => HttpUtils.ReadyConfig()?.beacon_timeout is > 0 and var t ? t : 5000;

    public static string SerializeTransmit(Transmit data) =>
        JsonSerialization.Serialize(data, "transmit", false, JsonSerialization.BeaconSerSettings);

    public static Transmit DeserializeTransmit(string data) =>
        JsonSerialization.Deserialize<Transmit>(data, "transmit", JsonSerialization.BeaconSerSettings);

    // The idle sleep of the worker in whole milliseconds: 0 (wait for a signal) for anything not above 0 or not a
    // number, at most 10 s. Read at every pass, so that a configuration that arrives later applies.
    internal static int ThreadSleepMsOf(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? (int)Math.Clamp(seconds * 1000f, 1f, 10000f) : 0;

    private static ReqDesc<object> NewRequest(string url, ReadyTransmit transmit, WebCallType webCall, string step, Action<bool, long?> answer)
    {
        var req = new ReqDesc<object>(new Ctx("beacon." + step), url)
        {
            Method = HttpMethod.Post,
            Content = transmit.Content,
            CompressReqBody = true,
            TimeoutMs = TimeoutMs,
            Name = "beacon",
            WebCallType = webCall,
            SyncExecutionCallback = answer,
        };
        return req.SetType(EventPriorityToHttpReqType(transmit.Priority));
    }
}
