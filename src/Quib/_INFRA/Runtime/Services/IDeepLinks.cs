namespace Tarvox.Tarvlib;

/// <summary>A deep-link service; none exists in this game.</summary>
public interface IDeepLinks
{
    DeepLinkDesc? LinkDesc { get; }
    IReadOnlyList<DeepLinkDesc> LinkHistory { get; }
    Task<string?> CreateShortLink(DeepLinkPayload payload);
    void SimulateLink(string url);
}
