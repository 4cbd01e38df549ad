namespace Tarvox.Tarvlib;

/// <summary>The common part of a transmit; it carries nothing and is written as an empty object.</summary>
public sealed class BeaconCommons;
