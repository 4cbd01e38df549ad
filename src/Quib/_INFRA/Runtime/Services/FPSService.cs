namespace Tarvox.Tarvlib;

/// <summary>The frame-rate service: frame-rate and memory reports.</summary>
public class FPSService : ServiceBase
{
}
