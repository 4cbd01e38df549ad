using Com.Tarvox.Client.RemoteConfig;
using Engine;

namespace Tarvox.Tarvlib;

public partial class AnalyticsService
{
    /// <summary>The remote-configuration endpoint: the deployment's service address with the path "/req"; empty
    /// when the deployment names none.</summary>
    public static string trc_endpoint =>
        DeploymentSettings.Current.TrcEndpoint is { Length: > 0 } host ? host.TrimEnd('/') + "/req" : "";

    /// <summary>The device description sent with the request; computed once while <see cref="TRCEnabled"/> is on.</summary>
    public static Dictionary<string, object?>? trcFeatures;

    // Record keys that say nothing about the device's state, left out of the features.
    private static readonly HashSet<string> NonFeatureKeys =
        ["infra_ver", "data", "main_thread", "event_source", "event_name", "event_level", "event_type"];

    private static readonly System.Reflection.FieldInfo[] RecordFields = typeof(BeaconIndividuals).GetFields()
        .Where(f => f.GetCustomAttributes(typeof(Newtonsoft.Json.JsonPropertyAttribute), false).Length > 0)
        .OrderBy(f => ((Newtonsoft.Json.JsonPropertyAttribute)f.GetCustomAttributes(typeof(Newtonsoft.Json.JsonPropertyAttribute), false)[0]).Order)
        .ToArray();

    /// <summary>
    /// The device description of the remote-configuration request: the common fields of a record prepared for
    /// "trc_data" (taking no event number), less the ids, the event's own keys and its data, with eight device facts
    /// added. Main thread.
    /// </summary>
    [MainThreadOnly]
    public Dictionary<string, object?> GetTrcFeatures()
    {
        var raw = new BeaconToPrep
        {
            ClientMs = TimeUtils.UnixTimeMs,
            ClientNow = TimeUtils.Clock.UtcNow.ToLocalTime(),
            Name = "trc_data",
            Type = EventType.SystemEvent,
            Level = EventLevel.Info,
            FromMainThread = ThreadUtils.IsMainThread(),
            FrameCount = Host.Time.FrameCount,
            Connected = Host.Device.InternetReachability != Engine.Platform.NetworkReachability.NotReachable,
        };
        BeaconIndividuals record = PopulateBeaconFromAnyThread(raw, true);
        var features = new Dictionary<string, object?>();
        foreach (System.Reflection.FieldInfo field in RecordFields)
            if (!field.Name.EndsWith("_id", StringComparison.Ordinal) && !NonFeatureKeys.Contains(field.Name))
                features[field.Name] = field.GetValue(record);

        Engine.Platform.DeviceInfo device = Host.Device;
        features["app_internetReachability"] = device.InternetReachability switch
        {
            Engine.Platform.NetworkReachability.ViaLocalAreaNetwork => "lan",
            Engine.Platform.NetworkReachability.ViaCarrierDataNetwork => "carrier",
            _ => "none",
        };
        features["sys_deviceModel"] = device.DeviceModel;
        features["sys_systemMemorySize"] = device.SystemMemorySize;
        features["screen_currentResolution_height"] = device.CurrentResolution.Height;
        features["screen_brightness"] = 1f;
        features["device_language"] = device.SystemLanguage;
        features["os_ver"] = os_ver;
        features["install_source_referrer"] = InstallReferrerUtil.Source;
        return features;
    }

    /// <summary>The remote source of each key's value ("trc_sources"), made in pre-initialisation.</summary>
    public DictStateProperty<string, string>? TrcSourcesState { get; private set; }

    /// <summary>The payload of "trc_response" with an answer.</summary>
    public sealed record TrcAnswerData(Dictionary<string, object?> meta, string? error, List<TrcResponseItem>? items,
        Dictionary<string, object?>? req_features);

    /// <summary>The payload of "trc_response" without an answer.</summary>
    public sealed record TrcFailureData(string error, Dictionary<string, object?> meta, Dictionary<string, object?>? req_features);

    /// <summary>Starts the remote-configuration request without awaiting it. Any thread.</summary>
    [NotMainThreadOnly]
    public void MakeTrcRequestNonMainThread() =>
        Async.Wrap(MakeTrcRequestNonMainThreadReal(), nameof(AnalyticsService), nameof(MakeTrcRequestNonMainThread));

    /// <summary>
    /// Posts the features and the known sources to the remote-configuration service and hands the answer (or the
    /// failure) to configuration; the sources the answer names are stored on the main thread afterwards. Nothing
    /// happens while <see cref="TRCEnabled"/> is off. Any thread.
    /// </summary>
    [NotMainThreadOnly]
    public async Task MakeTrcRequestNonMainThreadReal()
    {
        Ctx ctx = this.GenCtx();
        if (!TRCEnabled) return;
        bool onMainThread = ThreadUtils.IsMainThread();
        sources.Clear();
        foreach ((string key, string value) in TrcSourcesState?.Dictionary ?? []) sources[key] = value;

        Log.Info("sending trc request ..");
        TrcResponse? res = null;
        Exception? failure = null;
        try
        {
            var req = new ReqDesc<TrcResponse>(ctx, trc_endpoint)
            {
                Method = HttpMethod.Post,
                Content = new { features = trcFeatures, sources = new Dictionary<string, string>(sources) },
                WebCallType = WebCallType.HttpClient,
            }.SetType(HttpReqType.Trc);
            res = await HttpUtils.HttpJsonReq(req);
            Log.Info("got trc response ..");
        }
        catch (Exception e)
        {
            failure = e;
            TA.Exception("MakeTrcRequest", e);
        }

        if (res?.items is { } items)
            foreach (TrcResponseItem item in items)
                if (item?.key is not null && item.source is not null) sources[item.key] = item.source;

        Dictionary<string, object?> meta = res?.meta ?? new Dictionary<string, object?>();
        meta["req_on_main_thread"] = onMainThread ? "True" : "False";
        if (failure is not null) meta["ex_msg"] = TA.GetExceptionMessage(failure);
        object beaconData = res is not null
            ? new TrcAnswerData(meta, res.error, res.items, trcFeatures)
            : new TrcFailureData("TRC request failed", meta, trcFeatures);
        ConfigService.TryApplyTrcResponseNonMainThread(res, beaconData);

        await ThreadUtils.SwitchToMainThread();
        TrcSourcesState?.SetValues(sources);
    }
}
