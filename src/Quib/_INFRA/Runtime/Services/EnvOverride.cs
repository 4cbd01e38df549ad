namespace Tarvox.Tarvlib;

/// <summary>Values of the early environment override.</summary>
public enum EnvOverride
{
    no_override = 0,
    dev = 1,
    stage = 2,
    prod = 3,
}
