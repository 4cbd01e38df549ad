namespace Tarvox.Tarvlib;

/// <summary>Contract marker without run-time effect: holds static state of a special kind.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class SpecialStaticStateAttribute : Attribute
{
    public SpecialStaticStateAttribute(string? reason = null) { }
}
