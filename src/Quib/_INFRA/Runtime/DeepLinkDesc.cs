/*
 * Carries one link's url and optional payload, printing as the url alone.
 */
namespace Tarvox.Tarvlib;

/// <summary>A detected deep link.</summary>
public sealed class DeepLinkDesc
{
    public string? url;
    public bool? wasCalledOnLoad;
    public DeepLinkPayload? payload;

    public override string ToString() => url ?? string.Empty;
}
