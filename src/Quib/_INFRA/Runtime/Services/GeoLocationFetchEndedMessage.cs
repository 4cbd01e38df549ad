namespace Tarvox.Tarvlib;

/// <summary>Published when this run's country fetch ended; <paramref name="countryCode"/> is null after a failure.</summary>
public sealed record GeoLocationFetchEndedMessage(string? countryCode);
