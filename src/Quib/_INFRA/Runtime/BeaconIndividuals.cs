using Newtonsoft.Json;

namespace Tarvox.Tarvlib;

/// <summary>The wire record of one beacon: the event and the common fields of every event, written as JSON in the
/// order of the members (nulls included). <see cref="Priority"/> stays on the device.</summary>
public sealed class BeaconIndividuals
{
    /// <summary>AppInfo.app_id</summary>
    [JsonProperty(Order = 1)]
    public string? app_id;

    [JsonProperty(Order = 2)]
    public string? app_ver;

    [JsonProperty(Order = 3)]
    public string? infra_ver;

    [JsonProperty(Order = 4)]
    public string? event_source;

    /// <summary>The beacon environment: "production", or "ns-" and the environment.</summary>
    [JsonProperty(Order = 5)]
    public string? env;

    [JsonProperty(Order = 6)]
    public string? event_name;

    /// <summary>"info", "warn" or "error".</summary>
    [JsonProperty(Order = 7)]
    public string? event_level;

    [JsonProperty(Order = 8)]
    public string? event_type;

    /// <summary>The active user of an authentication service; null without one.</summary>
    [JsonProperty(Order = 9)]
    public string? user_id;

    /// <summary>Null without install identity.</summary>
    [JsonProperty(Order = 10)]
    public string? install_id;

    /// <summary>"" without install identity.</summary>
    [JsonProperty(Order = 11)]
    public string? run_id;

    /// <summary>"" without sessions.</summary>
    [JsonProperty(Order = 12)]
    public string? session_id;

    /// <summary>"" without sessions.</summary>
    [JsonProperty(Order = 13)]
    public string? focus_id;

    /// <summary>A new id for every record.</summary>
    [JsonProperty(Order = 14)]
    public string? event_id;

    [JsonProperty(Order = 15)]
    public string? activity_id;

    [JsonProperty(Order = 16)]
    public string? context_id;

    /// <summary>The event's payload, unchanged.</summary>
    [JsonProperty(Order = 17)]
    public object? data;

    /// <summary>Null until configuration hands over its experiments.</summary>
    [JsonProperty(Order = 18)]
    public IReadOnlyDictionary<string, object?>? experiments;

    /// <summary>Unix milliseconds when the event was raised.</summary>
    [JsonProperty(Order = 19)]
    public long client_ms;

    /// <summary>"HH:mm:ss" in the invariant culture.</summary>
    [JsonProperty(Order = 20)]
    public string? local_time;

    /// <summary>"yyyy-MM-dd" in the invariant culture.</summary>
    [JsonProperty(Order = 21)]
    public string? local_date;

    /// <summary>-1 without install identity.</summary>
    [JsonProperty(Order = 22)]
    public long install_ts_ms;

    [JsonProperty(Order = 23)]
    public long run_ts_ms;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 24)]
    public long session_ts_ms;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 25)]
    public long focus_ts_ms;

    [JsonProperty(Order = 26)]
    public long activity_ts_ms;

    /// <summary>Null without install identity.</summary>
    [JsonProperty(Order = 27)]
    public string? install_ver;

    /// <summary>Seconds since the install's first run; -1 without install identity.</summary>
    [JsonProperty(Order = 28)]
    public float install_age;

    [JsonProperty(Order = 29)]
    public float run_age;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 30)]
    public float session_age;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 31)]
    public float focus_age;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 32)]
    public float activity_age;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 33)]
    public float context_age;

    /// <summary>-1 without install identity.</summary>
    [JsonProperty(Order = 34)]
    public int install_age_local_days;

    /// <summary>-1 without install identity.</summary>
    [JsonProperty(Order = 35)]
    public int run_num;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 36)]
    public int session_num;

    /// <summary>-1 without sessions.</summary>
    [JsonProperty(Order = 37)]
    public int focus_num;

    [JsonProperty(Order = 38)]
    public int activity_num;

    /// <summary>The install's event counter; -1 without install identity and for the remote-configuration record.</summary>
    [JsonProperty(Order = 39)]
    public int event_num;

    /// <summary>-1 without sessions and for the remote-configuration record.</summary>
    [JsonProperty(Order = 40)]
    public float total_screen_time;

    /// <summary>-1 without sessions and for the remote-configuration record.</summary>
    [JsonProperty(Order = 41)]
    public float total_session_time;

    [JsonProperty(Order = 42)]
    public string? activity_type;

    [JsonProperty(Order = 43)]
    public string? context_type;

    [JsonProperty(Order = 44)]
    public string? platform;

    [JsonProperty(Order = 45)]
    public string? os_name;

    [JsonProperty(Order = 46)]
    public string? device_type;

    /// <summary>Null without the country service.</summary>
    [JsonProperty(Order = 47)]
    public string? country;

    /// <summary>Raised by the beacon service after each failed send.</summary>
    [JsonProperty(Order = 48)]
    public int failed_transmits;

    /// <summary>Set by the beacon service.</summary>
    [JsonProperty(Order = 49)]
    public long transmit_num;

    [JsonProperty(Order = 50)]
    public bool main_thread;

    /// <summary>Never null.</summary>
    [JsonProperty(Order = 51)]
    public Dictionary<string, object?> meta = new();

    [JsonProperty(Order = 52)]
    public int timezone_offset_min;

    /// <summary>The event's priority, which orders transmits; not written.</summary>
    [JsonIgnore]
    public EventPriority Priority;
}
