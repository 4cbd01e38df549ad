namespace Tarvox.Tarvlib;

/// <summary>A counted scope of the analytics service.</summary>
public sealed class StartActivityDisabledScope : ScopeCounter<StartActivityDisabledScope>
{
    public StartActivityDisabledScope() : base(true) { }
}
