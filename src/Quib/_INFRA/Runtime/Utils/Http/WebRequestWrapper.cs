using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>
/// One logical request of the asynchronous path, run as a series of tries, and at the same time its telemetry
/// record: the public instance fields, in their fixed order, are the data of the "web_req" event. Written by the
/// request's own steps only, never concurrently; handed to the event after its last write.
/// </summary>
public partial class WebRequestWrapper
{
    [JsonProperty(Order = 1)] public string? url;
    [JsonProperty(Order = 2)] public string? method;
    [JsonProperty(Order = 3)] public string? web_call_type;
    [JsonProperty(Order = 4)] public string? req_id;
    [JsonProperty(Order = 5)] public long all_start_ts_ms;
    [JsonProperty(Order = 6)] public bool? lan;
    [JsonProperty(Order = 7)] public string? context;
    [JsonProperty(Order = 8)] public string? activity;
    [JsonProperty(Order = 9)] public string? profile_init_section;
    [JsonProperty(Order = 10)] public string? busy_name;
    [JsonProperty(Order = 11)] public string? ctx;
    [JsonProperty(Order = 12)] public int? focus_num;
    [JsonProperty(Order = 13)] public int max_retries;
    [JsonProperty(Order = 14)] public float req_compression_ratio;
    [JsonProperty(Order = 15)] public long start_ts_ms = -1;
    [JsonProperty(Order = 16)] public long end_ts_ms = -1;
    [JsonProperty(Order = 17)] public int? last_duration_ms;
    [JsonProperty(Order = 18)] public int? total_duration_ms;
    [JsonProperty(Order = 19)] public int? server_duration_ms;
    [JsonProperty(Order = 20)] public string? server_ver;
    [JsonProperty(Order = 21)] public string? server_hostname;
    [JsonProperty(Order = 22)] public long? request_bytes_length;
    [JsonProperty(Order = 23)] public long? response_bytes_length;
    [JsonProperty(Order = 24)] public bool was_last_try_successful;
    [JsonProperty(Order = 25)] public int num_retries = -1;
    [JsonProperty(Order = 26)] public long? last_failed_response_code;
    [JsonProperty(Order = 27)] public string? last_error_message;
    [JsonProperty(Order = 28)] public int? code_pre_network_duration_ms;
    [JsonProperty(Order = 29)] public int? code_post_network_duration_ms;
    [JsonProperty(Order = 30)] public int? code_total_duration_ms;
    [JsonProperty(Order = 31)] public int? total_code_and_network_duration;
    [JsonProperty(Order = 32)] public int parallel_req_non_wrw;
    [JsonProperty(Order = 33)] public int parallel_req_wrw;
    [JsonProperty(Order = 34)] public int priority = -1;
    [JsonProperty(Order = 35)] public string? req_type;
    [JsonProperty(Order = 36)] public int? throttling_ms;
    [JsonProperty(Order = 37)] public int sub_sample;
    [JsonProperty(Order = 38)] public object? server_data;

    private readonly bool _trackSuccess;
    private readonly bool _trackError;
    private bool _beaconSent;
    private IWebCall? _lastRequest;

    private WebRequestWrapper(bool trackSuccess, bool trackError)
    {
        _trackSuccess = trackSuccess;
        _trackError = trackError;
    }

    /// <summary>The web call of the successful try; the caller disposes it.</summary>
    public IWebCall? GetLastRequest() => _lastRequest;

    /// <summary>Sends the "web_req" event, at most once per record.</summary>
    public void Track()
    {
        if (_beaconSent) return;
        _beaconSent = true;
        TA.WebRequest(this);
    }

    /// <summary>Books the end of a try of <paramref name="request"/>.</summary>
    public void MarkTryEnded(IWebCall request)
    {
        num_retries++;
        end_ts_ms = TimeUtils.RealtimeSinceStartupMs;
        last_duration_ms = (int)(end_ts_ms - start_ts_ms);
        total_duration_ms = (int)(end_ts_ms - all_start_ts_ms);
        request_bytes_length = request.UploadedBytesCount;
        response_bytes_length = request.DownloadedBytesCount;
        // A try without its own timing must not carry an earlier try's.
        server_duration_ms = HttpUtils.GetServerTimings(request) is { } timings && timings.TryGetValue("req", out float req) ? (int)req : null;
        server_ver = request.TryGetResponseHeader("X-Server-Ver");
        server_hostname = request.TryGetResponseHeader("X-Server-Hostname");
        RaiseParallel();
    }

    private void RaiseParallel()
    {
        parallel_req_wrw = Math.Max(parallel_req_wrw, Volatile.Read(ref parallelWrapperRequestsCount));
        parallel_req_non_wrw = Math.Max(parallel_req_non_wrw, Volatile.Read(ref parallelNonWrapperRequestsCount));
    }
}
