/*
 * Attaches an optional free-text reason to the marked code; null means none was given.
 */
namespace Tarvox.Tarvlib;

/// <summary>Contract marker without run-time effect.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class NoServicesAttribute : Attribute
{
    public NoServicesAttribute(string? reason = null) => Reason = reason;

    public string? Reason;
}
