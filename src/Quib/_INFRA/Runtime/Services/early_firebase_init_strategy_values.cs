namespace Tarvox.Tarvlib;

/// <summary>When the analytics SDK starts.</summary>
public enum early_firebase_init_strategy_values
{
    _default = 0,
    early = 1,
    early_dont_wait = 2,
}
