namespace Tarvox.Tarvlib;

/// <summary>Contract marker without run-time effect.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class NotMainThreadOnlyAttribute : Attribute
{
}
