namespace Tarvox.Tarvlib;

/// <summary>A bool that can also be not yet known.</summary>
public enum TrinaryBool
{
    Unset = 0,
    True = 1,
    False = 2,
}
