namespace Tarvox.Tarvlib;

/// <summary>The country endpoint's answer.</summary>
public sealed class GeoLocationResponse
{
    /// <summary>Two-letter country code.</summary>
    public string? cc;
}
