namespace Com.Tarvox.Client.RemoteConfig;

/// <summary>A remote-configuration answer: one item per configuration key.</summary>
public sealed class TrcResponse
{
    public List<TrcResponseItem>? items;
    public string? error;
    public Dictionary<string, object?>? meta;
}
