namespace Tarvox.Tarvlib;

/// <summary>A counted scope of the analytics service.</summary>
public sealed class DoubleActivityIgnoreScope : ScopeCounter<DoubleActivityIgnoreScope>
{
    public DoubleActivityIgnoreScope() : base(true) { }
}
