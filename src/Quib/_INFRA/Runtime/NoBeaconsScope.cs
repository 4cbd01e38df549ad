namespace Tarvox.Tarvlib;

/// <summary>While any is open, on any thread, every analytics event is dropped.</summary>
public sealed class NoBeaconsScope : ScopeCounter<NoBeaconsScope>
{
    public NoBeaconsScope() : base(true) { }
}
