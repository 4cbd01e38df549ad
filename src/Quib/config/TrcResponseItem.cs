namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>One key of a remote-configuration answer. The first ten fields come from the service; the rest are filled
/// while the answer is applied and travel back in the "trc_response" event.</summary>
public sealed class TrcResponseItem
{
    public string? key;
    public object? value;
    public string? source;
    public string? error;
    public Dictionary<string, float>? probas;
    public Dictionary<string, object?>? meta;
    public bool respect_persistence;
    public bool override_AB;
    public bool override_FRC;

    /// <summary>When an event of this name was already sent in this run, the value is not applied.</summary>
    public string? blocking_event;

    public bool applied;
    public bool changed;
    public string? type;
    public object? prior_value;
    public object? final_value;
    public string reason = "unknown";
}
